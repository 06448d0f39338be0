using Broadside.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Draws the world as the main camera sees it: every shown sprite renderer in (Order, creation) order, sprites at
/// 100 texture pixels per world unit, world y up on a canvas whose y runs down.
/// </summary>
public sealed class WorldRenderer
{
    /// <summary>Texture pixels per world unit: a drawing 140 pixels wide is 1.4 units long.</summary>
    public const float TexelsPerUnit = 100f;

    private struct Item
    {
        public int Order;
        public int Id;
        public SpriteRenderer Renderer;
    }

    // One delegate for the life of the program (sorting through an IComparer would make a new one per call).
    private static readonly Comparison<Item> ByOrderThenId =
        static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Id.CompareTo(b.Id);
    private Item[] _items = new Item[256];
    private int _count;
    private readonly TextureCache _textures;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None };

    public WorldRenderer(TextureCache textures) => _textures = textures;

    /// <summary>Canvas pixels to viewport pixels (the letterbox scale, or identity for the full-size target).</summary>
    public Matrix Transform { get; set; } = Matrix.Identity;

    /// <summary>When set, every sprite drawn is also written down (benchmarks).</summary>
    public SpriteRecording? Recording { get; set; }

    /// <summary>Sprites drawn in the last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    public static XColor Premultiply(Engine.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    // How far through the last step the frame being drawn stands (1: as the step left it).
    private float _alpha = 1f;

    /// <summary>The world, every pose <paramref name="alpha"/> of the way through the last step (the camera's too).</summary>
    public void Draw(SpriteBatch batch, Scene scene, Camera camera, float alpha = 1f)
    {
        Collect(scene);
        DrawnCount = 0;
        if (_count == 0) return;

        _alpha = alpha;
        var view = ViewOf(camera, alpha);

        SamplerState? current = null;
        _opaque = false;
        for (int i = 0; i < _count; i++)
        {
            var r = _items[i].Renderer;
            var texture = _textures.Get(r.Sprite!);
            if (texture == null) continue;
            var sampler = r.DrawMode == SpriteDrawMode.Tiled ? SamplerState.LinearWrap : SamplerState.LinearClamp;
            bool drawn = r.DrawMode == SpriteDrawMode.Tiled
                ? DrawTiled(batch, r, texture, view, ref current, sampler)
                : DrawSimple(batch, r, texture, view, ref current, sampler);
            if (drawn) DrawnCount++;
        }
        if (current != null) batch.End();
        // Drop the references so removed entities can be collected.
        Array.Clear(_items, 0, _count);
    }

    private void Collect(Scene scene)
    {
        _count = 0;
        var entities = scene.Entities;
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            var comps = e.Components;
            SpriteRenderer? r = null;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is SpriteRenderer sr) { r = sr; break; }
            if (r == null || !r.Enabled || r.Sprite == null || !(r.Color.A > 0f) || FeedbackLooks.Gone(r) || !e.ActiveInHierarchy) continue;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count++] = new Item { Order = r.Order, Id = e.Id, Renderer = r };
        }
        _items.AsSpan(0, _count).Sort(ByOrderThenId);
    }

    private static View ViewOf(Camera camera, float alpha)
    {
        camera.Entity.Transform.DrawnPose(alpha, out var camPos, out _);
        float ppu = camera.ViewHeight > 0f ? Letterbox.CanvasHeight / camera.ViewHeight : TexelsPerUnit;
        float halfW = Letterbox.CanvasWidth * 0.5f / ppu, halfH = Letterbox.CanvasHeight * 0.5f / ppu;
        return new View(camPos.X, camPos.Y, halfW, halfH, ppu);
    }

    /// <summary>Where on the canvas a sprite on <paramref name="t"/> is drawn through the camera, both
    /// <paramref name="alpha"/> of the way through the last step.</summary>
    public static XVector2 CanvasPoint(Engine.Transform t, Camera camera, float alpha)
    {
        t.DrawnPose(alpha, out var pos, out _);
        return ViewOf(camera, alpha).ToCanvas(pos.X, pos.Y);
    }

    private readonly record struct View(float X, float Y, float HalfWidth, float HalfHeight, float PixelsPerUnit)
    {
        public XVector2 ToCanvas(float wx, float wy)
            => new(Letterbox.CanvasWidth * 0.5f + (wx - X) * PixelsPerUnit, Letterbox.CanvasHeight * 0.5f - (wy - Y) * PixelsPerUnit);

        public bool Sees(float wx, float wy, float radius)
            => MathF.Abs(wx - X) <= HalfWidth + radius && MathF.Abs(wy - Y) <= HalfHeight + radius;
    }

    private void Use(SpriteBatch batch, ref SamplerState? current, SamplerState wanted, bool opaque = false)
    {
        if (current == wanted && _opaque == opaque) return;
        if (current != null) batch.End();
        batch.Begin(SpriteSortMode.Deferred, opaque ? BlendState.Opaque : BlendState.AlphaBlend, wanted, DepthStencilState.None, _rasterizer, null, Transform);
        current = wanted;
        _opaque = opaque;
    }

    private bool _opaque;

    private bool DrawSimple(SpriteBatch batch, SpriteRenderer r, Texture2D texture, in View view, ref SamplerState? current, SamplerState sampler)
    {
        var t = r.Entity.Transform;
        t.DrawnPose(_alpha, out var pos, out float rotation);
        var scale = t.LossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        if (sx == 0f || sy == 0f) return false;
        // A drawing made at a larger scale has more texels for the same size: sizes here are in texels of the 1× picture.
        float texels = TexelsPerUnit * ArtTexture.Of(texture);
        float radius = 0.5f / texels * MathF.Sqrt(texture.Width * texture.Width * sx * sx + texture.Height * texture.Height * sy * sy);
        if (!view.Sees(pos.X, pos.Y, radius)) return false;

        var effects = SpriteEffects.None;
        if (scale.X < 0f) effects |= SpriteEffects.FlipHorizontally;
        if (scale.Y < 0f) effects |= SpriteEffects.FlipVertically;
        float k = view.PixelsPerUnit / texels * FeedbackLooks.Scale(r);
        Use(batch, ref current, sampler);
        var at = view.ToCanvas(pos.X, pos.Y);
        var origin = new XVector2(texture.Width * 0.5f, texture.Height * 0.5f);
        var tint = FeedbackLooks.Tint(r);
        batch.Draw(texture, at, null, tint, -rotation * (MathF.PI / 180f), origin, new XVector2(sx * k, sy * k), effects, 0f);
        Recording?.Add(texture, at, null, tint, -rotation * (MathF.PI / 180f), origin, new XVector2(sx * k, sy * k), effects);
        if (FeedbackLooks.Flash(r, out var add)) DrawFlash(batch, ref current, sampler, texture, at, add, -rotation * (MathF.PI / 180f), new XVector2(sx * k, sy * k), effects);
        return true;
    }

    // The hit's flash: the same drawing once more, added on top, in a batch of its own.
    private void DrawFlash(SpriteBatch batch, ref SamplerState? current, SamplerState sampler, Texture2D texture, XVector2 at, XColor add,
        float rotation, XVector2 scale, SpriteEffects effects)
    {
        if (current != null) batch.End();
        batch.Begin(SpriteSortMode.Deferred, FeedbackLooks.Add, sampler, DepthStencilState.None, _rasterizer, null, Transform);
        batch.Draw(texture, at, null, add, rotation, new XVector2(texture.Width * 0.5f, texture.Height * 0.5f), scale, effects, 0f);
        batch.End();
        current = null;
    }

    private bool DrawTiled(SpriteBatch batch, SpriteRenderer r, Texture2D texture, in View view, ref SamplerState? current, SamplerState sampler)
    {
        var t = r.Entity.Transform;
        t.DrawnPose(_alpha, out var pos, out float rotation);
        var scale = t.LossyScale;
        var size = r.Size;
        var offset = r.TileOffset;
        if (size.X <= 0f || size.Y <= 0f || scale.X == 0f || scale.Y == 0f) return false;
        int tw = texture.Width, th = texture.Height;
        float texels = TexelsPerUnit * ArtTexture.Of(texture);
        float k = view.PixelsPerUnit / texels;

        if (rotation % 360f == 0f && scale.X > 0f && scale.Y > 0f)
        {
            // Only the portion of the area inside the view, in the entity's own units (the pattern scales with it).
            float halfX = size.X * 0.5f, halfY = size.Y * 0.5f;
            float x0 = MathF.Max(-halfX, (view.X - view.HalfWidth - pos.X) / scale.X);
            float x1 = MathF.Min(halfX, (view.X + view.HalfWidth - pos.X) / scale.X);
            float y0 = MathF.Max(-halfY, (view.Y - view.HalfHeight - pos.Y) / scale.Y);
            float y1 = MathF.Min(halfY, (view.Y + view.HalfHeight - pos.Y) / scale.Y);
            if (x0 >= x1 || y0 >= y1) return false;
            // The first layer, solid and covering the whole view (the sea), needs no blending with the clear colour under it.
            bool opaque = DrawnCount == 0 && r.Color.A >= 1f
                && -halfX * scale.X <= view.X - view.HalfWidth - pos.X && halfX * scale.X >= view.X + view.HalfWidth - pos.X
                && -halfY * scale.Y <= view.Y - view.HalfHeight - pos.Y && halfY * scale.Y >= view.Y + view.HalfHeight - pos.Y;

            // Texel of the pattern under the top-left corner of the visible portion (the pattern starts at the area's
            // top-left corner and moves with the tile offset); the fraction is taken up by shifting the destination.
            double u0 = (x0 + halfX - offset.X) * texels;
            double v0 = (halfY - y1 + offset.Y) * texels;
            double uFloor = Math.Floor(u0), vFloor = Math.Floor(v0);
            float fu = (float)(u0 - uFloor), fv = (float)(v0 - vFloor);
            int srcX = (int)(((long)uFloor % tw + tw) % tw);
            int srcY = (int)(((long)vFloor % th + th) % th);
            int srcW = (int)MathF.Ceiling((x1 - x0) * texels + fu);
            int srcH = (int)MathF.Ceiling((y1 - y0) * texels + fv);
            float lx = x0 - fu / texels, ly = y1 + fv / texels;
            var at = view.ToCanvas(pos.X + lx * scale.X, pos.Y + ly * scale.Y);
            Use(batch, ref current, sampler, opaque);
            batch.Draw(texture, at, new Rectangle(srcX, srcY, srcW, srcH), Premultiply(r.Color), 0f, XVector2.Zero,
                new XVector2(scale.X * k, scale.Y * k), SpriteEffects.None, 0f);
            Recording?.Add(texture, at, new Rectangle(srcX, srcY, srcW, srcH), Premultiply(r.Color), 0f, XVector2.Zero,
                new XVector2(scale.X * k, scale.Y * k), SpriteEffects.None);
            return true;
        }

        // Turned or mirrored: the whole area in one quad about its centre.
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float radius = 0.5f * MathF.Sqrt(size.X * size.X * sx * sx + size.Y * size.Y * sy * sy);
        if (!view.Sees(pos.X, pos.Y, radius)) return false;
        int w = (int)MathF.Ceiling(size.X * texels), h = (int)MathF.Ceiling(size.Y * texels);
        int ox = (int)(((long)MathF.Round(-offset.X * texels) % tw + tw) % tw);
        int oy = (int)(((long)MathF.Round(offset.Y * texels) % th + th) % th);
        var effects = SpriteEffects.None;
        if (scale.X < 0f) effects |= SpriteEffects.FlipHorizontally;
        if (scale.Y < 0f) effects |= SpriteEffects.FlipVertically;
        Use(batch, ref current, sampler);
        var whole = new XVector2(sx * k * size.X * texels / w, sy * k * size.Y * texels / h);
        batch.Draw(texture, view.ToCanvas(pos.X, pos.Y), new Rectangle(ox, oy, w, h), Premultiply(r.Color), -rotation * (MathF.PI / 180f),
            new XVector2(w * 0.5f, h * 0.5f), whole, effects, 0f);
        Recording?.Add(texture, view.ToCanvas(pos.X, pos.Y), new Rectangle(ox, oy, w, h), Premultiply(r.Color), -rotation * (MathF.PI / 180f),
            new XVector2(w * 0.5f, h * 0.5f), whole, effects);
        return true;
    }
}
