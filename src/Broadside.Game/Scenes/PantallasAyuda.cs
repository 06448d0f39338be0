using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>The hint strip of the map and the pause menu's game-speed line.</summary>
public static class PantallasAyuda
{
    /// <summary>
    /// The strip, bottom centre: two lines at most, between the joystick and the fire button, its lower edge 310 px
    /// above the canvas's (clear of the ship at the centre, the markers' bottom row, the saving notice and the
    /// next-round button); under the chest, one line below the chest's panel, where the controls are hidden.
    /// </summary>
    public static readonly Vector2 TamañoConsejo = new(1060, 84), TamañoConsejoCofre = new(1400, 58);
    public static readonly Vector2 PosicionConsejo = new(0, -310), PosicionConsejoCofre = new(0, 0);
    public static readonly Color FondoConsejo = new(0f, 0.02f, 0.06f, 0f);
    public const float AlfaFondoConsejo = 0.6f, MargenConsejo = 20f;

    /// <summary>Build it after the chest and the shop, so it draws over them; <paramref name="tapas"/> hide it.</summary>
    public static Consejos Consejos(Scene scene, Entity canvas, Controller controller, params Entity[] tapas)
    {
        var root = Ui.Node(scene, "Consejos", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight));
        var caja = Ui.Node(scene, "Consejo", root, Ui.BottomCenter, PosicionConsejo, TamañoConsejo);
        var fondo = Ui.Image(caja, Art.Blanco, blocks: false);
        fondo.Color = FondoConsejo;
        var texto = Ui.Label(scene, caja, "Texto", "", 32);
        texto.Color = Color.White.WithAlpha(0f);
        texto.Wrap = true;
        var consejos = root.AddComponent<Consejos>();
        consejos.scriptController = controller;
        (consejos.caja, consejos.fondo, consejos.texto) = (caja, fondo, texto);
        consejos.tapas = tapas;
        (consejos.posicion, consejos.posicionCofre) = (PosicionConsejo, PosicionConsejoCofre);
        (consejos.tamaño, consejos.tamañoCofre) = (TamañoConsejo, TamañoConsejoCofre);
        (consejos.margenTexto, consejos.alfaFondo) = (MargenConsejo, AlfaFondoConsejo);
        caja.SetActive(false);
        return consejos;
    }

    /// <summary>Under the pause menu's title, between its two top buttons.</summary>
    public static void Velocidad(Scene scene, Entity menuPausa)
    {
        var linea = Ui.Node(scene, "LineaVelocidad", menuPausa.FindChild("Panel")!, Ui.TopCenter, new Vector2(0, 122), new Vector2(300, 40));
        var texto = Ui.Text(linea, "", 30, color: PantallasMapa.Tinta, outline: false);
        linea.AddComponent<TextoVelocidad>().texto = texto;
    }
}
