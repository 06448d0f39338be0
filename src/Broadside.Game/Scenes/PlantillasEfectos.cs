using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>What the sea shows of the fight without changing it: the gold earned over where it was earned.</summary>
public static class PlantillasEfectos
{
    /// <summary>Builds the map's feedback pieces; call right after the canvas, so the panels draw over the numbers.</summary>
    public static void Construir(Scene scene, Entity canvas)
    {
        var oro = Ui.Node(scene, "OroFlotante", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight));
        oro.AddComponent<OroFlotante>();
    }
}
