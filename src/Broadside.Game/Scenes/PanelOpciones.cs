using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;

namespace Broadside.Game.Scenes;

/// <summary>The options panel as a piece any scene can hold: build it under the canvas, open it with <see cref="Opciones.Abrir"/>.</summary>
public static class PanelOpciones
{
    public const float AltoFila = 50f, PrimeraFila = 148f;

    public static Opciones Build(Scene scene, Entity canvas)
    {
        var root = Ui.Node(scene, "Opciones", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(root, Art.Blanco).Color = PantallasMapa.Oscuro;
        root.AddComponent<UiModal>();
        var panel = Ui.Node(scene, "Panel", root, Ui.Center, Vector2.Zero, new Vector2(1300, 1000));
        Ui.Image(panel, Art.Panel, slice: 48);
        var opciones = root.AddComponent<Opciones>();
        opciones.panel = root;
        opciones.titulo = Ui.Label(scene, Ui.Node(scene, "Titulo", panel, Ui.TopCenter, new Vector2(0, 34), new Vector2(900, 70)), "Titulo", "", 60, color: PantallasMapa.Tinta, outline: false);

        Action[] valor =
        {
            () => { }, () => { }, opciones.CambiarPantalla, opciones.CambiarPausa, opciones.CambiarRecordatorio, opciones.CambiarIdioma, opciones.CambiarSacudida,
        };
        for (int f = 0; f < Opciones.Filas; f++)
        {
            float y = PrimeraFila + AltoFila * f + (f >= Opciones.PrimeraTecla ? 20 : 0);
            var fila = Ui.Node(scene, "Fila" + f, panel, Ui.TopLeft, new Vector2(70, y), new Vector2(1160, AltoFila - 6));
            var etiqueta = Ui.Node(scene, "Etiqueta", fila, Ui.MiddleLeft, Vector2.Zero, new Vector2(640, AltoFila - 6), new Vector2(0, 0.5f));
            opciones.etiquetas[f] = Ui.Text(etiqueta, "", 34, TextAlign.Left, PantallasMapa.Tinta, outline: false);
            if (f < 2)
            {
                // Volumes: a value between a minus and a plus.
                var (_, menos, _) = Ui.Button(scene, fila, "Menos", "−", Ui.MiddleLeft, new Vector2(680, 0), new Vector2(90, AltoFila - 8), 40);
                var cifra = Ui.Node(scene, "Valor", fila, Ui.MiddleLeft, new Vector2(780, 0), new Vector2(200, AltoFila - 8), new Vector2(0, 0.5f));
                opciones.valores[f] = Ui.Text(cifra, "", 36, color: PantallasMapa.Tinta, outline: false);
                var (_, mas, _) = Ui.Button(scene, fila, "Mas", "+", Ui.MiddleLeft, new Vector2(990, 0), new Vector2(90, AltoFila - 8), 40);
                menos.AddListener(f == 0 ? opciones.MenosMusica : opciones.MenosEfectos);
                mas.AddListener(f == 0 ? opciones.MasMusica : opciones.MasEfectos);
            }
            else
            {
                var (_, boton, texto) = Ui.Button(scene, fila, "Valor", "", Ui.MiddleLeft, new Vector2(680, 0), new Vector2(400, AltoFila - 8), 32);
                opciones.valores[f] = texto;
                if (f < Opciones.PrimeraTecla) boton.AddListener(valor[f]);
                else
                {
                    int k = f - Opciones.PrimeraTecla;
                    boton.AddListener(() => opciones.CambiarTecla(k));
                }
            }
        }

        var estado = Ui.Node(scene, "Estado", panel, Ui.TopCenter, new Vector2(0, 100), new Vector2(1160, 44));
        opciones.estado = Ui.Text(estado, "", 30, color: Color.FromBytes(0x8a, 0x10, 0x10), outline: false);
        var (_, restablecer, textoRestablecer) = Ui.Button(scene, panel, "Restablecer", "", Ui.BottomLeft, new Vector2(90, -34), new Vector2(440, 90), 36);
        restablecer.AddListener(opciones.Restablecer);
        opciones.textoRestablecer = textoRestablecer;
        var (_, cerrar, textoCerrar) = Ui.Button(scene, panel, "Cerrar", "", Ui.BottomRight, new Vector2(-90, -34), new Vector2(340, 90), 40);
        cerrar.AddListener(opciones.Cerrar);
        // Escape closes the panel on top, not the pause menu under it.
        cerrar.Shortcut = InputAction.Back;
        opciones.textoCerrar = textoCerrar;
        root.SetActive(false);
        return opciones;
    }
}
