using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;

namespace Broadside.Game.Scenes;

/// <summary>The options panel as a piece any scene can hold: build it under the canvas, open it with <see cref="Opciones.Abrir"/>.</summary>
public static class PanelOpciones
{
    // Two columns, so every row keeps room and full-size buttons at any window size: the switches on the left,
    // the keys on the right. A row added to either list finds its place from its index alone.
    public const float AltoFila = 80f, AltoBoton = 68f, PrimeraFila = 150f, MargenColumna = 80f, AnchoColumna = 860f;
    public const float AnchoEtiqueta = 420f, InicioControl = 430f, AnchoControl = 370f, AnchoSigno = 90f;
    public static readonly Vector2 TamañoPanel = new(1800, 1044);

    /// <summary>The column (0 switches, 1 keys) and the row within it of option row <paramref name="fila"/>: the rows
    /// after the keys (game speed, hints) are switches too and go under the others.</summary>
    public static (int Columna, int Fila) Celda(int fila)
        => fila < Opciones.PrimeraTecla ? (0, fila)
            : fila >= Opciones.FilaVelocidad ? (0, Opciones.PrimeraTecla + fila - Opciones.FilaVelocidad)
            : (1, fila - Opciones.PrimeraTecla);

    /// <summary>The top-left corner of a row inside the panel.</summary>
    public static Vector2 Esquina(int fila)
    {
        var (c, f) = Celda(fila);
        return new Vector2(MargenColumna + AnchoColumna * c, PrimeraFila + AltoFila * f);
    }

    /// <summary>The middle of a row's value button on the 1920 × 1080 canvas (where a click on it lands).</summary>
    public static Vector2 CentroControl(int fila)
    {
        var arriba = (new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight) - TamañoPanel) / 2f;
        return arriba + Esquina(fila) + new Vector2(InicioControl + AnchoControl / 2f, (AltoFila - 8) / 2f);
    }

    /// <summary>The middle of a volume row's minus button on the canvas.</summary>
    public static Vector2 CentroMenos(int fila) => CentroControl(fila) - new Vector2((AnchoControl - AnchoSigno) / 2f, 0);

    public static Opciones Build(Scene scene, Entity canvas)
    {
        var root = Ui.Node(scene, "Opciones", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(root, Art.Blanco).Color = PantallasMapa.Oscuro;
        root.AddComponent<UiModal>();
        var panel = Ui.Node(scene, "Panel", root, Ui.Center, Vector2.Zero, TamañoPanel);
        Ui.Image(panel, Art.Panel, slice: 48);
        var opciones = root.AddComponent<Opciones>();
        opciones.panel = root;
        opciones.titulo = Ui.Label(scene, Ui.Node(scene, "Titulo", panel, Ui.TopCenter, new Vector2(0, 30), new Vector2(900, 70)), "Titulo", "", 60, color: PantallasMapa.Tinta, outline: false);

        Action[] valor =
        {
            () => { }, () => { }, opciones.CambiarPantalla, opciones.CambiarPausa, opciones.CambiarRecordatorio, opciones.CambiarIdioma, opciones.CambiarSacudida,
        };
        for (int f = 0; f < Opciones.Filas; f++)
        {
            var fila = Ui.Node(scene, "Fila" + f, panel, Ui.TopLeft, Esquina(f), new Vector2(InicioControl + AnchoControl, AltoFila - 8));
            var etiqueta = Ui.Node(scene, "Etiqueta", fila, Ui.MiddleLeft, Vector2.Zero, new Vector2(AnchoEtiqueta, AltoFila - 8), new Vector2(0, 0.5f));
            var texto = Ui.Text(etiqueta, "", 34, TextAlign.Left, PantallasMapa.Tinta, outline: false);
            // A long label takes two lines rather than running under the buttons.
            texto.Wrap = true;
            opciones.etiquetas[f] = texto;
            if (f < 2)
            {
                // Volumes: a value between a minus and a plus.
                var (_, menos, _) = Ui.Button(scene, fila, "Menos", "−", Ui.MiddleLeft, new Vector2(InicioControl, 0), new Vector2(AnchoSigno, AltoBoton), 44);
                var cifra = Ui.Node(scene, "Valor", fila, Ui.MiddleLeft, new Vector2(InicioControl + AnchoSigno, 0), new Vector2(AnchoControl - 2 * AnchoSigno, AltoBoton), new Vector2(0, 0.5f));
                opciones.valores[f] = Ui.Text(cifra, "", 38, color: PantallasMapa.Tinta, outline: false);
                var (_, mas, _) = Ui.Button(scene, fila, "Mas", "+", Ui.MiddleLeft, new Vector2(InicioControl + AnchoControl - AnchoSigno, 0), new Vector2(AnchoSigno, AltoBoton), 44);
                menos.AddListener(f == 0 ? opciones.MenosMusica : opciones.MenosEfectos);
                mas.AddListener(f == 0 ? opciones.MasMusica : opciones.MasEfectos);
            }
            else
            {
                var (_, boton, etiquetaValor) = Ui.Button(scene, fila, "Valor", "", Ui.MiddleLeft, new Vector2(InicioControl, 0), new Vector2(AnchoControl, AltoBoton), 34);
                opciones.valores[f] = etiquetaValor;
                if (f < Opciones.PrimeraTecla) boton.AddListener(valor[f]);
                else if (f == Opciones.FilaVelocidad) boton.AddListener(opciones.CambiarVelocidad);
                else if (f == Opciones.FilaConsejos) boton.AddListener(opciones.CambiarConsejos);
                else
                {
                    int k = f - Opciones.PrimeraTecla;
                    boton.AddListener(() => opciones.CambiarTecla(k));
                }
            }
        }

        var estado = Ui.Node(scene, "Estado", panel, Ui.TopCenter, new Vector2(0, 96), new Vector2(1600, 44));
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
