using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Items;

/// <summary>
/// Keeps the pause item list within a range that grows with the number of filled slots. The list's position is
/// measured as its vertical place <c>y</c>, from −820 (first slot at the top) upwards; the scroll area's offset
/// in pixels is (<c>y</c> + 820) × <see cref="pixelesPorUnidad"/>.
/// </summary>
public class ScrollPartida : Behaviour
{
    public const float Inferior = -820f;

    /// <summary>Upper limit of <c>y</c> by filled slots (5 to 13); four or fewer slots keep the list pinned.</summary>
    private static readonly float[] Superior = { -631f, -447f, -268f, -88f, 97f, 277f, 457f, 637f, 820f };

    [FilledByHooks]
    public RectTransform? posicion;

    /// <summary>Pixels per unit of <c>y</c> (scene data).</summary>
    public float pixelesPorUnidad = 1f;

    private ScrollArea? _scroll;

    public override void OnCreate()
    {
        posicion = Entity.Rect;
        _scroll = Entity.GetComponentInParent<ScrollArea>();
    }

    /// <summary>The list's vertical place.</summary>
    public float Y
    {
        get => _scroll == null ? Inferior : Inferior + _scroll.Offset / pixelesPorUnidad;
        set
        {
            if (_scroll != null) _scroll.Offset = (value - Inferior) * pixelesPorUnidad;
            if (posicion != null) posicion.Position = new Vector2(0, posicion.Position.Y);
        }
    }

    public static float LimiteSuperior(int contador) => contador <= 4 ? Inferior : Superior[Math.Min(contador, 13) - 5];

    public override void OnUpdate()
    {
        float y = Y;
        int n = ObjPausa.contador;
        if (n <= 4)
        {
            if (y != Inferior) Y = Inferior;
            return;
        }
        float u = LimiteSuperior(n);
        if (y > u) Y = u;
        else if (y < Inferior) Y = Inferior;
    }
}
