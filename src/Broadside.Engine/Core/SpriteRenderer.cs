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
}
