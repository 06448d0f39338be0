using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>What the sea shows of the fight without changing it: the gold earned over where it was earned, the wakes.</summary>
public static class PlantillasEfectos
{
    /// <summary>Builds the map's feedback pieces; call right after the canvas, so the panels draw over the numbers.</summary>
    public static void Construir(Scene scene, Entity canvas)
    {
        var oro = Ui.Node(scene, "OroFlotante", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight));
        oro.AddComponent<OroFlotante>();

        PoolEstelas(scene);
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
