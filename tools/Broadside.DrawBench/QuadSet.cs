/*
 * Carries one frame's sprites from the game's renderer to a program that draws them without it.
 * The recording side fills the lists and calls Save; the bare program calls Load with its own
 * graphics device, and both draw through Draw. A quad names its texture by its place in Textures,
 * so that list's order must survive the trip. Save and Load agree on each line's fields by
 * position alone, so a change to one needs the same change in the other.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Broadside.DrawBench;

/// <summary>A frame's quads as the game's renderers handed them to the sprite batch, in 1920 × 1080 canvas pixels.</summary>
public sealed class QuadSet
{
    public const int CanvasWidth = 1920, CanvasHeight = 1080;

    /// <summary>
    /// Texture is an index into Textures. A null Source draws the whole texture.
    /// </summary>
    public readonly record struct Quad(int Texture, Vector2 Position, Rectangle? Source, Color Color, float Rotation, Vector2 Origin, Vector2 Scale, SpriteEffects Effects);

    public List<Texture2D> Textures { get; } = new();
    public List<Quad> Quads { get; } = new();
    public Color Background { get; set; } = Color.Black;

    /// <summary>
    /// The quads straight into the back buffer as a bare program would: one sprite batch through the letterbox scale,
    /// premultiplied alpha, linear filtering (wrapping, so the tiled sea draws as it does in the game).
    /// </summary>
    public void Draw(SpriteBatch batch, GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        int width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        // The smaller ratio keeps the whole canvas visible. A 1280 × 800 buffer gives min(0.667,
        // 0.741), so the picture is 1280 × 720 with bars of 40 pixels above and below.
        float scale = MathF.Min(width / (float)CanvasWidth, height / (float)CanvasHeight);
        int w = Math.Max(1, (int)MathF.Round(CanvasWidth * scale)), h = Math.Max(1, (int)MathF.Round(CanvasHeight * scale));
        device.SetRenderTarget(null);
        // The clear runs with the viewport over the whole buffer, so the bars take the background
        // colour too.
        device.Viewport = new Viewport(0, 0, width, height);
        device.Clear(Background);
        device.Viewport = new Viewport((width - w) / 2, (height - h) / 2, w, h);
        // Deferred sorting draws the quads in list order, so later ones cover earlier ones. The
        // matrix uses the rounded size, so the canvas fills the viewport exactly.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearWrap, DepthStencilState.None, RasterizerState.CullNone,
            null, Matrix.CreateScale(w / (float)CanvasWidth, h / (float)CanvasHeight, 1f));
        var quads = Quads;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            batch.Draw(Textures[q.Texture], q.Position, q.Source, q.Color, q.Rotation, q.Origin, q.Scale, q.Effects, 0f);
        }
        batch.End();
        device.Viewport = new Viewport(0, 0, width, height);
    }

    /// <summary>Writes the quads and each texture's pixels (raw RGBA) into a folder for the bare program.</summary>
    public void Save(string folder)
    {
        Directory.CreateDirectory(folder);
        using var w = new StreamWriter(Path.Combine(folder, "quads.txt"));
        var c = CultureInfo.InvariantCulture;
        // Alpha is left out: Load builds the colour from three parts, which makes it opaque.
        w.WriteLine(string.Create(c, $"background {Background.R} {Background.G} {Background.B}"));
        for (int t = 0; t < Textures.Count; t++)
        {
            var tex = Textures[t];
            // Four bytes per pixel: a 64 × 32 texture fills 8,192 bytes.
            var pixels = new byte[tex.Width * tex.Height * 4];
            tex.GetData(pixels);
            File.WriteAllBytes(Path.Combine(folder, $"t{t}.rgba"), pixels);
            w.WriteLine(string.Create(c, $"texture {t} {tex.Width} {tex.Height}"));
        }
        foreach (var q in Quads)
        {
            // A missing source still writes four zeros, so later fields keep their places; the
            // flag before them tells it from a real empty rectangle. Floats use the round-trip
            // format, so the bare side gets the same values.
            var s = q.Source ?? Rectangle.Empty;
            w.WriteLine(string.Create(c,
                $"quad {q.Texture} {q.Position.X:R} {q.Position.Y:R} {(q.Source.HasValue ? 1 : 0)} {s.X} {s.Y} {s.Width} {s.Height} {q.Color.PackedValue} {q.Rotation:R} {q.Origin.X:R} {q.Origin.Y:R} {q.Scale.X:R} {q.Scale.Y:R} {(int)q.Effects}"));
        }
    }

    public static QuadSet Load(string folder, GraphicsDevice device)
    {
        var set = new QuadSet();
        var c = CultureInfo.InvariantCulture;
        foreach (string line in File.ReadLines(Path.Combine(folder, "quads.txt")))
        {
            var p = line.Split(' ');
            switch (p[0])
            {
                case "background":
                    set.Background = new Color(int.Parse(p[1], c), int.Parse(p[2], c), int.Parse(p[3], c));
                    break;
                case "texture":
                    // The number in the line only picks the pixel file. Quads find the texture by
                    // its place in the list, which matches because Save writes textures from 0
                    // upwards.
                    var tex = new Texture2D(device, int.Parse(p[2], c), int.Parse(p[3], c), false, SurfaceFormat.Color);
                    tex.SetData(File.ReadAllBytes(Path.Combine(folder, $"t{p[1]}.rgba")));
                    set.Textures.Add(tex);
                    break;
                case "quad":
                    float F(int i) => float.Parse(p[i], c);
                    int I(int i) => int.Parse(p[i], c);
                    // Field 4 is the source flag: a line starting "quad 2 10 20 0" puts texture 2
                    // at (10, 20) with no source rectangle, whatever fields 5 to 8 hold.
                    Rectangle? src = p[4] == "1" ? new Rectangle(I(5), I(6), I(7), I(8)) : null;
                    set.Quads.Add(new Quad(I(1), new Vector2(F(2), F(3)), src, new Color(uint.Parse(p[9], c)), F(10),
                        new Vector2(F(11), F(12)), new Vector2(F(13), F(14)), (SpriteEffects)I(15)));
                    break;
            }
        }
        return set;
    }
}
