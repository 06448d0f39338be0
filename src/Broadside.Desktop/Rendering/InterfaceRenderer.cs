using Broadside.Engine;
using Broadside.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Draws the interface canvas in the scene's drawing order: each shown element's image, then its text, cut to the
/// rectangles of the clipping elements above it.
/// </summary>
public sealed class InterfaceRenderer
{
    private readonly TextureCache _textures;
    private readonly byte[] _font;
    private FontSystem _fonts;
    private readonly GraphicsDevice _device;
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _unclipped = new() { CullMode = CullMode.None };
    private readonly Dictionary<UiText, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> _staleLayouts = new();
    private bool _begun;
    private Rectangle? _clip;
    private int _frame;

    /// <summary>Where a label's lines start and how wide each is; rebuilt only when its text or size changes.</summary>
    private sealed class TextLayout
    {
        public string Text = "";
        public float Size;
        public float WrapWidth;
        public int LineCount;
        public int[] Starts = new int[4];
        public int[] Lengths = new int[4];
        public float[] Widths = new float[4];
        public float LineHeight;
        public int LastFrame;
    }

    public InterfaceRenderer(GraphicsDevice device, TextureCache textures, byte[] font)
    {
        _device = device;
        _textures = textures;
        _font = font;
        _fonts = NewFonts(font, 1f);
    }

    /// <summary>
    /// The side of a page of glyphs: a 1× window's text fits a 512² page (a 1024² one was 4 MB of texture, mostly
    /// empty), larger glyphs get a larger one; a full page is followed by another.
    /// </summary>
    internal static int AtlasSide(float scale) => scale > 1f ? 1024 : 512;

    private static FontSystem NewFonts(byte[] font, float scale)
    {
        int side = AtlasSide(scale);
        var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = side, TextureHeight = side });
        fonts.AddFont(font);
        return fonts;
    }

    private float _toTargetX = 1f, _toTargetY = 1f;
    private int _targetX, _targetY;
    private Matrix _transform = Matrix.Identity;

    /// <summary>Where the canvas lands in the render target (the viewport); the canvas is scaled to fill it.</summary>
    public void SetDestination(Rectangle destination)
    {
        _targetX = destination.X;
        _targetY = destination.Y;
        _toTargetX = destination.Width / (float)Letterbox.CanvasWidth;
        _toTargetY = destination.Height / (float)Letterbox.CanvasHeight;
        _transform = Matrix.CreateScale(_toTargetX, _toTargetY, 1f);
    }

    /// <summary>When set, every sprite and glyph drawn is also written down (benchmarks).</summary>
    public SpriteRecording? Recording { get; set; }

    /// <summary>The interface font at a size, for measuring what the host draws itself (in canvas pixels).</summary>
    public SpriteFontBase Font(float size) => _fonts.GetFont(size);

    // Glyphs are made at the scale the drawings are (a 4K window gets glyphs twice the size, drawn at half) while
    // every measure stays that of the 1× font, so nothing moves when the scale changes.
    private float _glyphScale = 1f;
    private XVector2 _glyphShrink = XVector2.One;

    private SpriteFontBase GlyphFont(float size) => _glyphScale == 1f ? _fonts.GetFont(size) : _fonts.GetFont(size * _glyphScale);

    /// <summary>Text at <paramref name="size"/> canvas pixels, its glyphs made at the scale of the drawings.</summary>
    public void DrawString(SpriteBatch batch, string text, float size, XVector2 at, XColor color)
        => GlyphFont(size).DrawText(batch, text, at, color, scale: _glyphShrink);

    /// <summary>Follows the drawings' scale; the glyphs of the old one are let go.</summary>
    private void FollowScale()
    {
        float scale = _textures.Scale;
        if (scale == _glyphScale) return;
        _glyphScale = scale;
        _glyphShrink = new XVector2(1f / scale);
        if (_fonts.TextureWidth == AtlasSide(scale)) _fonts.Reset();
        else
        {
            _fonts.Dispose();
            _fonts = NewFonts(_font, scale);
        }
    }

    /// <summary>Forgets the text layouts of a scene that has gone.</summary>
    public void Reset() => _layouts.Clear();

    public void Draw(SpriteBatch batch, Scene scene)
    {
        _frame++;
        FollowScale();
        var order = scene.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            if (!e.ActiveInHierarchy) continue;
            var rect = e.Rect!;
            UiImage? image = null;
            UiText? text = null;
            var comps = e.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is UiImage im) image ??= im;
                else if (comps[c] is UiText tx) text ??= tx;
            }
            bool hasImage = image is { Enabled: true };
            bool hasText = text is { Enabled: true } && text.Text.Length > 0 && text.FontSize > 0f;
            if (!hasImage && !hasText) continue;

            if (!ClipFor(e, out var clip)) continue;
            Use(batch, clip);
            var r = rect.ScreenRect;
            // A button that cannot be pressed, and everything on it, is drawn dimmed.
            float shade = Disabled(e) ? 0.5f : 1f;
            if (hasImage) DrawImage(batch, image!, r, shade);
            if (hasText) DrawText(batch, text!, r, shade);
            if (scene.Ui.Focused is { } f && f.Entity == e) DrawFocus(batch, r);
        }
        if (_begun) batch.End();
        _begun = false;
        _clip = null;
        ForgetOldLayouts();
    }

    private string? _tipTitle, _tipText;
    private XVector2 _tipTitleSize, _tipTextSize;
    private const float TipTitleSize = 40f, TipTextSize = 32f, TipPad = 18f;
    private static readonly XColor TipBack = new(24, 14, 6, 235), TipEdge = new(255, 216, 90), TipTitle = new(255, 216, 90), TipBody = new(245, 232, 205);

    /// <summary>The tooltip of what the pointer rests on, placed by what it explains and kept inside the canvas.</summary>
    public void DrawTooltip(SpriteBatch batch, Scene scene, Texture2D white, System.Numerics.Vector2 pointer)
    {
        var tip = scene.Ui.Hovered;
        if (tip == null) return;
        var titleFont = _fonts.GetFont(TipTitleSize);
        var textFont = _fonts.GetFont(TipTextSize);
        // Measured only when the texts change.
        if (!ReferenceEquals(tip.Title, _tipTitle) || !ReferenceEquals(tip.Text, _tipText))
        {
            _tipTitle = tip.Title;
            _tipText = tip.Text;
            _tipTitleSize = titleFont.MeasureString(_tipTitle);
            _tipTextSize = _tipText.Length > 0 ? textFont.MeasureString(_tipText) : XVector2.Zero;
        }
        float w = MathF.Max(_tipTitleSize.X, _tipTextSize.X) + 2 * TipPad;
        float h = _tipTitleSize.Y + (_tipTextSize.Y > 0 ? _tipTextSize.Y + 10 : 0) + 2 * TipPad;
        // Placed by what it explains, not by the pointer: it never covers the next card or the buttons below.
        var at = tip.Entity.Rect is { } owner
            ? UiTooltip.Place(owner.ScreenRect, new System.Numerics.Vector2(w, h), Letterbox.CanvasWidth, Letterbox.CanvasHeight)
            : new System.Numerics.Vector2(pointer.X + 28, pointer.Y + 28);
        float x = at.X, y = at.Y;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _unclipped, null, _transform);
        var box = new Rectangle((int)x, (int)y, (int)w, (int)h);
        batch.Draw(white, new Rectangle(box.X - 3, box.Y - 3, box.Width + 6, box.Height + 6), TipEdge);
        batch.Draw(white, box, TipBack);
        DrawString(batch, _tipTitle, TipTitleSize, new XVector2(x + TipPad, y + TipPad), TipTitle);
        if (_tipText!.Length > 0) DrawString(batch, _tipText, TipTextSize, new XVector2(x + TipPad, y + TipPad + _tipTitleSize.Y + 10), TipBody);
        batch.End();
    }

    /// <summary>The intersection of every clipping ancestor's rectangle, in canvas pixels; false when nothing is left.</summary>
    private static bool ClipFor(Entity e, out Rectangle? clip)
    {
        clip = null;
        float x0 = float.NegativeInfinity, y0 = float.NegativeInfinity, x1 = float.PositiveInfinity, y1 = float.PositiveInfinity;
        bool any = false;
        for (var p = e.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.Entity.Rect is not { ClipChildren: true } pr) continue;
            var r = pr.ScreenRect;
            x0 = MathF.Max(x0, r.X); y0 = MathF.Max(y0, r.Y);
            x1 = MathF.Min(x1, r.Right); y1 = MathF.Min(y1, r.Bottom);
            any = true;
        }
        if (!any) return true;
        int ix0 = Math.Clamp((int)MathF.Floor(x0), 0, Letterbox.CanvasWidth), iy0 = Math.Clamp((int)MathF.Floor(y0), 0, Letterbox.CanvasHeight);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1), 0, Letterbox.CanvasWidth), iy1 = Math.Clamp((int)MathF.Ceiling(y1), 0, Letterbox.CanvasHeight);
        if (ix1 <= ix0 || iy1 <= iy0) return false;
        clip = new Rectangle(ix0, iy0, ix1 - ix0, iy1 - iy0);
        return true;
    }

    private void Use(SpriteBatch batch, Rectangle? clip)
    {
        if (_begun && clip == _clip) return;
        if (_begun) batch.End();
        // The scissor works in render target pixels, not in the viewport's.
        if (clip is { } c)
        {
            int x0 = _targetX + (int)MathF.Floor(c.X * _toTargetX), y0 = _targetY + (int)MathF.Floor(c.Y * _toTargetY);
            int x1 = _targetX + (int)MathF.Ceiling(c.Right * _toTargetX), y1 = _targetY + (int)MathF.Ceiling(c.Bottom * _toTargetY);
            _device.ScissorRectangle = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            clip == null ? _unclipped : _clipped, null, _transform);
        _begun = true;
        _clip = clip;
    }

    private static bool Disabled(Entity e)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is UiButton b) return !b.Interactable;
        }
        return false;
    }

    private static Engine.Color Shade(Engine.Color c, float shade)
        => shade >= 1f ? c : new Engine.Color(c.R * shade, c.G * shade, c.B * shade, c.A);

    /// <summary>The focus of keys and gamepad: a bright frame around the button, with a dark edge on either side.</summary>
    private void DrawFocus(SpriteBatch batch, UiRect r)
    {
        const float gap = 6f, width = 10f;
        var dark = new XColor(20, 10, 2, 220);
        // A slow glow, so the eye finds it at once.
        float glow = 0.5f + 0.5f * MathF.Sin(_frame * 0.12f);
        var bright = new XColor(255, (int)(200 + 50 * glow), (int)(60 + 150 * glow), 255);
        Frame(batch, r.X - gap - width - 2, r.Y - gap - width - 2, r.Width + 2 * (gap + width + 2), r.Height + 2 * (gap + width + 2), width + 4, dark);
        Frame(batch, r.X - gap - width, r.Y - gap - width, r.Width + 2 * (gap + width), r.Height + 2 * (gap + width), width, bright);
    }

    private void Frame(SpriteBatch batch, float x, float y, float w, float h, float t, XColor color)
    {
        var white = _textures.White;
        batch.Draw(white, new XVector2(x, y), null, color, 0f, XVector2.Zero, new XVector2(w, t), SpriteEffects.None, 0f);
        batch.Draw(white, new XVector2(x, y + h - t), null, color, 0f, XVector2.Zero, new XVector2(w, t), SpriteEffects.None, 0f);
        batch.Draw(white, new XVector2(x, y + t), null, color, 0f, XVector2.Zero, new XVector2(t, h - 2 * t), SpriteEffects.None, 0f);
        batch.Draw(white, new XVector2(x + w - t, y + t), null, color, 0f, XVector2.Zero, new XVector2(t, h - 2 * t), SpriteEffects.None, 0f);
    }

    private void DrawImage(SpriteBatch batch, UiImage image, UiRect r, float shade)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = WorldRenderer.Premultiply(Shade(image.Color, shade));
        if (color.A == 0) return;
        Texture2D? texture = image.Sprite == null ? _textures.White : _textures.Get(image.Sprite);
        if (texture == null) return;

        float border = image.Sprite == null ? 0f : MathF.Min(image.SliceBorder, MathF.Min(texture.Width, texture.Height) * 0.5f / ArtTexture.Of(texture));
        if (border > 0f)
        {
            NineSlice(batch, texture, r, border, color, Recording);
            return;
        }

        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        if (image.PreserveAspect && image.Sprite != null)
        {
            float fit = MathF.Min(w / texture.Width, h / texture.Height);
            float fw = texture.Width * fit, fh = texture.Height * fit;
            x += (w - fw) * 0.5f;
            y += (h - fh) * 0.5f;
            w = fw;
            h = fh;
        }
        // The entity's own turn (a fold-out arrow), about the picture's centre; the screen's y runs downwards.
        float turn = image.Entity.Transform.Rotation;
        if (turn != 0f)
        {
            batch.Draw(texture, new XVector2(x + w * 0.5f, y + h * 0.5f), null, color, -turn * (MathF.PI / 180f),
                new XVector2(texture.Width * 0.5f, texture.Height * 0.5f), new XVector2(w / texture.Width, h / texture.Height), SpriteEffects.None, 0f);
            return;
        }
        batch.Draw(texture, new XVector2(x, y), null, color, 0f, XVector2.Zero,
            new XVector2(w / texture.Width, h / texture.Height), SpriteEffects.None, 0f);
        Recording?.Add(texture, new XVector2(x, y), null, color, 0f, XVector2.Zero, new XVector2(w / texture.Width, h / texture.Height), SpriteEffects.None);
    }

    /// <summary>
    /// Corners kept at the border size (shrunk together when the rectangle is too small), edges and middle stretched.
    /// The border is in units of the picture's own size, whatever scale its texture was made at.
    /// </summary>
    internal static void NineSlice(SpriteBatch batch, Texture2D texture, UiRect r, float border, XColor color, SpriteRecording? recording = null)
    {
        float texelScale = ArtTexture.Of(texture);
        int b = Math.Max(1, (int)MathF.Round(border * texelScale));
        float size = b / texelScale;
        float d = size * MathF.Min(1f, MathF.Min(r.Width / (2f * size), r.Height / (2f * size)));
        int tw = texture.Width, th = texture.Height;
        int midW = tw - 2 * b, midH = th - 2 * b;
        float dMidW = r.Width - 2f * d, dMidH = r.Height - 2f * d;

        // Columns and rows: source start and size, destination start and size.
        Span<int> sx = [0, b, tw - b];
        Span<int> sw = [b, midW, b];
        Span<float> dx = [r.X, r.X + d, r.Right - d];
        Span<float> dw = [d, dMidW, d];
        Span<int> sy = [0, b, th - b];
        Span<int> sh = [b, midH, b];
        Span<float> dy = [r.Y, r.Y + d, r.Bottom - d];
        Span<float> dh = [d, dMidH, d];

        for (int row = 0; row < 3; row++)
        {
            if (sh[row] <= 0 || dh[row] <= 0f) continue;
            for (int col = 0; col < 3; col++)
            {
                if (sw[col] <= 0 || dw[col] <= 0f) continue;
                batch.Draw(texture, new XVector2(dx[col], dy[row]), new Rectangle(sx[col], sy[row], sw[col], sh[row]), color, 0f,
                    XVector2.Zero, new XVector2(dw[col] / sw[col], dh[row] / sh[row]), SpriteEffects.None, 0f);
                recording?.Add(texture, new XVector2(dx[col], dy[row]), new Rectangle(sx[col], sy[row], sw[col], sh[row]), color, 0f,
                    XVector2.Zero, new XVector2(dw[col] / sw[col], dh[row] / sh[row]), SpriteEffects.None);
            }
        }
    }

    private void DrawText(SpriteBatch batch, UiText text, UiRect r, float shade)
    {
        var color = WorldRenderer.Premultiply(Shade(text.Color, shade));
        if (color.A == 0) return;
        var font = _fonts.GetFont(text.FontSize);
        var layout = Layout(text, font, text.Wrap ? r.Width : 0f);
        var glyphs = GlyphFont(text.FontSize);
        var shrink = _glyphShrink;

        float total = layout.LineHeight * layout.LineCount;
        float y = r.Y + (r.Height - total) * 0.5f;
        float outline = text.Outline ? MathF.Max(2f, MathF.Round(text.FontSize / 16f)) : 0f;
        var shadow = new XColor(0f, 0f, 0f, color.A / 255f * 0.85f);
        for (int i = 0; i < layout.LineCount; i++, y += layout.LineHeight)
        {
            if (layout.Lengths[i] == 0) continue;
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - layout.Widths[i],
                _ => r.X + (r.Width - layout.Widths[i]) * 0.5f,
            };
            var segment = new StringSegment(layout.Text, layout.Starts[i], layout.Lengths[i]);
            if (outline > 0f)
            {
                // Eight copies around the letters, then the letters: legible over any sea.
                for (int k = 0; k < 8; k++)
                {
                    float ox = OutlineX[k] * outline, oy = OutlineY[k] * outline;
                    glyphs.DrawText(batch, segment, new XVector2(MathF.Round(x + ox), MathF.Round(y + oy)), shadow, scale: shrink);
                    if (Recording != null) glyphs.DrawText(Recording, segment, new XVector2(MathF.Round(x + ox), MathF.Round(y + oy)), shadow, scale: shrink);
                }
            }
            glyphs.DrawText(batch, segment, new XVector2(MathF.Round(x), MathF.Round(y)), color, scale: shrink);
            if (Recording != null) glyphs.DrawText(Recording, segment, new XVector2(MathF.Round(x), MathF.Round(y)), color, scale: shrink);
        }
    }

    private static readonly float[] OutlineX = [1f, 0.7071f, 0f, -0.7071f, -1f, -0.7071f, 0f, 0.7071f];
    private static readonly float[] OutlineY = [0f, 0.7071f, 1f, 0.7071f, 0f, -0.7071f, -1f, -0.7071f];

    private TextLayout Layout(UiText text, SpriteFontBase font, float wrapWidth)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }
        layout.LastFrame = _frame;
        string s = text.Text;
        if (ReferenceEquals(layout.Text, s) && layout.Size == text.FontSize && layout.WrapWidth == wrapWidth) return layout;

        layout.Text = s;
        layout.Size = text.FontSize;
        layout.WrapWidth = wrapWidth;
        layout.LineHeight = font.LineHeight;
        layout.LineCount = 0;
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            int end = i;
            if (end > start && s[end - 1] == '\r') end--;
            if (wrapWidth > 0f) AddWrapped(layout, font, s, start, end, wrapWidth);
            else AddLine(layout, font, s, start, end);
            start = i + 1;
        }
        return layout;
    }

    private static void AddLine(TextLayout layout, SpriteFontBase font, string s, int start, int end)
    {
        int n = layout.LineCount++;
        if (n == layout.Starts.Length)
        {
            Array.Resize(ref layout.Starts, n * 2);
            Array.Resize(ref layout.Lengths, n * 2);
            Array.Resize(ref layout.Widths, n * 2);
        }
        layout.Starts[n] = start;
        layout.Lengths[n] = end - start;
        layout.Widths[n] = end == start ? 0f : font.MeasureString(start == 0 && end == s.Length ? s : s.Substring(start, end - start)).X;
    }

    // Greedy breaking between words; a single word wider than the rectangle keeps a line of its own.
    private static void AddWrapped(TextLayout layout, SpriteFontBase font, string s, int start, int end, float width)
    {
        while (true)
        {
            int lineEnd = end;
            if (font.MeasureString(s.Substring(start, end - start)).X > width)
            {
                int fit = -1;
                for (int k = start + 1; k < end; k++)
                {
                    if (s[k] != ' ') continue;
                    if (font.MeasureString(s.Substring(start, k - start)).X > width) break;
                    fit = k;
                }
                if (fit < 0) fit = s.IndexOf(' ', start + 1, end - start - 1);
                if (fit > start) lineEnd = fit;
            }
            AddLine(layout, font, s, start, lineEnd);
            if (lineEnd >= end) return;
            start = lineEnd + 1;
        }
    }

    /// <summary>Drops layouts of labels not drawn for a while (removed or long hidden), a few at a time.</summary>
    private void ForgetOldLayouts()
    {
        if ((_frame & 255) != 0) return;
        _staleLayouts.Clear();
        foreach (var kv in _layouts)
            if (_frame - kv.Value.LastFrame > 600) _staleLayouts.Add(kv.Key);
        for (int i = 0; i < _staleLayouts.Count; i++) _layouts.Remove(_staleLayouts[i]);
        _staleLayouts.Clear();
    }
}
