using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Broadside.Engine;
using Broadside.Game.Player;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>The veil over the open sea beyond the sailing area: one blended layer, and as dark as six tenth-veils deep out.</summary>
[Collection(PartidaCollection.Name)]
public class VeilTests
{
    private sealed record Piece(float X0, float Y0, float X1, float Y1, float Alpha);

    /// <summary>Each veil piece's rectangle in world units (the drawings' pixel sizes at 100 pixels a unit).</summary>
    private static List<Piece> Pieces()
    {
        var h = new Harness();
        var pieces = new List<Piece>();
        foreach (var e in h.Scene.Entities)
        {
            if (e.Name != "Bruma") continue;
            var sr = e.GetComponent<SpriteRenderer>()!;
            var (w, hgt) = DrawingSize(sr.Sprite!.Name);
            var scale = e.Transform.LossyScale;
            float sx = MathF.Abs(scale.X) * w / 100f, sy = MathF.Abs(scale.Y) * hgt / 100f;
            if (sr.DrawMode == SpriteDrawMode.Tiled) (sx, sy) = (sr.Size.X * MathF.Abs(scale.X), sr.Size.Y * MathF.Abs(scale.Y));
            // Turned a quarter: width and height swap.
            if (MathF.Abs(MathF.Abs(e.Transform.Rotation) % 180f - 90f) < 0.01f) (sx, sy) = (sy, sx);
            var p = e.Transform.Position;
            pieces.Add(new Piece(p.X - sx / 2f, p.Y - sy / 2f, p.X + sx / 2f, p.Y + sy / 2f, sr.Color.A));
        }
        return pieces;
    }

    private static (float W, float H) DrawingSize(string name)
    {
        string svg = File.ReadAllText(Path.Combine(RepoPaths.Root, "assets", "art", name + ".svg"));
        float Read(string attribute) => float.Parse(Regex.Match(svg, $"<svg[^>]*\\s{attribute}=\"([0-9.]+)\"").Groups[1].Value, CultureInfo.InvariantCulture);
        return (Read("width"), Read("height"));
    }

    [Fact]
    public void Every_point_beyond_the_sailing_area_is_veiled_exactly_once_and_none_inside()
    {
        var pieces = Pieces();
        Assert.NotEmpty(pieces);
        float inX = MapSceneEdge.X, inY = MapSceneEdge.Y;
        var bad = new List<string>();
        // Points a little off the pieces' edges, over the whole sea (128 × 96).
        for (float x = -63.9f; x < 64f; x += 0.37f)
            for (float y = -47.9f; y < 48f; y += 0.29f)
            {
                int covering = 0;
                foreach (var p in pieces)
                    if (x > p.X0 && x < p.X1 && y > p.Y0 && y < p.Y1) covering++;
                bool outside = MathF.Abs(x) > inX || MathF.Abs(y) > inY;
                int expected = outside ? 1 : 0;
                if (covering != expected && bad.Count < 10) bad.Add($"({x:F2}, {y:F2}): {covering} pieces, {expected} expected");
            }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Theory]
    [InlineData(55f, 0f)]
    [InlineData(-60f, 20f)]
    [InlineData(0f, 45f)]
    [InlineData(10f, -44f)]
    [InlineData(60f, 46f)]
    public void Deep_out_the_veil_is_six_tenth_veils_dark(float x, float y)
    {
        var piece = Assert.Single(Pieces(), p => x > p.X0 && x < p.X1 && y > p.Y0 && y < p.Y1);
        // 1 - 0.9^6: six overlapping layers of a tenth each.
        Assert.Equal(0.468559f, piece.Alpha, 3);
    }

    /// <summary>Where the veil starts: 0.63 units past where the ship stops along x, as far past along y.</summary>
    private static class MapSceneEdge
    {
        public const float X = 47.4f;
        public static readonly float Y = 47.4f - Jugador.LimiteX + Jugador.LimiteY;
    }
}
