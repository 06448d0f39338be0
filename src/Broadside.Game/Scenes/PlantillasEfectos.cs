using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Scenes;

/// <summary>What the sea shows of the fight without changing it: the gold earned over where it was earned, the wakes.</summary>
public static class PlantillasEfectos
{
    /// <summary>How far into the view a hit's glow reaches from its edge, in canvas pixels.</summary>
    public const float AnchoGolpe = 300f, AltoGolpe = 240f;

    /// <summary>
    /// Builds the map's feedback pieces; call right after the canvas, so the panels draw over the numbers and the
    /// hit glow lies under the whole interface. Returns the hit glow, for the player's ship.
    /// </summary>
    public static GolpeLado Construir(Scene scene, Entity canvas)
    {
        var golpe = Ui.Node(scene, "GolpeLado", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight));
        var lado = golpe.AddComponent<GolpeLado>();
        float w = RectTransform.CanvasWidth, h = RectTransform.CanvasHeight;
        lado.bordes[GolpeLado.Izquierda] = Borde(scene, golpe, "Izquierda", Ui.MiddleLeft, new Vector2(AnchoGolpe, h), GolpeLado.Izquierda);
        lado.bordes[GolpeLado.Derecha] = Borde(scene, golpe, "Derecha", Ui.MiddleRight, new Vector2(AnchoGolpe, h), GolpeLado.Derecha);
        lado.bordes[GolpeLado.Arriba] = Borde(scene, golpe, "Arriba", Ui.TopCenter, new Vector2(w, AltoGolpe), GolpeLado.Arriba);
        lado.bordes[GolpeLado.Abajo] = Borde(scene, golpe, "Abajo", Ui.BottomCenter, new Vector2(w, AltoGolpe), GolpeLado.Abajo);

        var oro = Ui.Node(scene, "OroFlotante", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight));
        oro.AddComponent<OroFlotante>();

        PoolEstelas(scene);
        return lado;
    }

    private static UiImage Borde(Scene scene, Entity padre, string nombre, Vector2 ancla, Vector2 tamaño, int lado)
    {
        var img = Ui.Image(Ui.Node(scene, nombre, padre, ancla, Vector2.Zero, tamaño), Art.GolpeBordes[lado], blocks: false);
        img.Color = Color.White.WithAlpha(0f);
        img.Enabled = false;
        return img;
    }

    /// <summary>The foam patches every wake in the scene draws from: above the sea and its veil, under everything that floats.</summary>
    public static Estelas PoolEstelas(Scene scene, bool sigueLaPausa = true, int parches = Estelas.Parches)
    {
        var estelas = scene.CreateEntity("Estelas");
        var pool = estelas.AddComponent<Estelas>();
        pool.dibujo = Art.Estela;
        pool.orden = Plantillas.OrdenMar + 2;
        pool.sigueLaPausa = sigueLaPausa;
        pool.parches = parches;
        return pool;
    }

    /// <summary>The wake of a ship whose stern lies <paramref name="popa"/> behind its centre.</summary>
    public static void Estela(Entity barco, float popa = 0.6f, float ancho = 1f)
    {
        var e = barco.AddComponent<Estela>();
        e.popa = popa;
        e.ancho = ancho;
    }
}
