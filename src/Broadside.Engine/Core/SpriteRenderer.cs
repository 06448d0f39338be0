using System.Numerics;

namespace Broadside.Engine;

/// <summary>How the host fills a sprite renderer's area.</summary>
public enum SpriteDrawMode
{
    /// <summary>The picture at its own size (100 pixels per world unit) times the transform's scale.</summary>
    Simple,
    /// <summary>The picture repeated over <see cref="SpriteRenderer.Size"/> world units.</summary>
    Tiled,
}

/// <summary>A sprite drawn in the world at the entity's position and rotation.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;

    /// <summary>Drawing order: lower first; equal orders draw in creation order.</summary>
    public int Order { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Area in world units for <see cref="SpriteDrawMode.Tiled"/>.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Offset of the tiling pattern in world units (lets a sea drift without moving its entity).</summary>
    public Vector2 TileOffset { get; set; }

    // Drawing-only looks, kept apart from Color, which game code owns.

    /// <summary>Simulated time (<see cref="Time.Elapsed"/>) of the last flash, and how long it lasts.</summary>
    public double FlashStart { get; private set; } = double.NegativeInfinity;
    public float FlashDuration { get; private set; }

    /// <summary>The light a flash adds to the drawing (white for a hit, warm red for a hurt).</summary>
    public Color FlashColor { get; private set; } = Color.White;

    /// <summary>How far a wreck has gone under, 0 (afloat) to 1 (gone): drawn smaller, darker and fainter.</summary>
    public float Sink { get; set; }

    /// <summary>Starts a short flash that fades out over <paramref name="seconds"/> of play.</summary>
    public void Flash(float seconds, Color color)
    {
        FlashStart = Entity.Scene.Runtime.Time.Elapsed;
        FlashDuration = seconds;
        FlashColor = color;
    }

    /// <summary>The flash's strength now, 1 as it starts down to 0.</summary>
    public float FlashAmount
    {
        get
        {
            if (FlashDuration <= 0f) return 0f;
            float k = (float)(Entity.Scene.Runtime.Time.Elapsed - FlashStart) / FlashDuration;
            return k >= 1f || k < 0f ? 0f : 1f - k;
        }
    }
}
