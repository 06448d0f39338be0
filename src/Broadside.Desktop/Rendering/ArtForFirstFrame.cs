using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Makes the textures of every sprite the first scene shows before its first frame; what it hides (screens, panels)
/// is read from the art cache when first shown.
/// </summary>
public static class ArtForFirstFrame
{
    /// <summary>Returns how many drawings were made ready; <paramref name="problem"/> names those that could not be read.</summary>
    /// <param name="early">The drawings started before the window opened; <paramref name="together"/> counts them and these as one set.</param>
    public static int Prepare(Scene? scene, ArtLibrary art, TextureCache textures, IReadOnlyCollection<Drawing>? early, out int together, out string? problem)
    {
        problem = null;
        together = early?.Count ?? 0;
        if (scene == null) return 0;
        var sprites = Shown(scene);
        var drawings = DrawingsOf(sprites, art);
        if (early != null)
        {
            var union = new HashSet<Drawing>(early, ReferenceEqualityComparer.Instance);
            union.UnionWith(drawings);
            together = union.Count;
        }
        // The workers started early may be making some of them still; Produce waits for those.
        Parallel.ForEach(drawings, d => d.Produce(inMemory: true));

        var broken = new List<string>();
        foreach (var d in drawings)
            if (d.Problem != null) broken.Add(d.Problem);
        if (broken.Count > 0)
        {
            broken.Sort(StringComparer.Ordinal);
            problem = $"Broadside cannot start: {broken.Count} drawing(s) in {art.ArtFolder} could not be read:\n    " + string.Join("\n    ", broken);
            return 0;
        }
        foreach (var s in sprites) textures.Get(s);
        return drawings.Count;
    }

    /// <summary>
    /// Starts making, on worker threads, the drawings a scene shows as its builder left it (built aside, before the
    /// window opens), so they are ready or under way when the first frame asks for them.
    /// </summary>
    /// <returns>The drawings started.</returns>
    public static IReadOnlyCollection<Drawing> StartEarly(Scene scene, ArtLibrary art)
    {
        var drawings = DrawingsOf(Shown(scene), art);
        Task.Run(() => Parallel.ForEach(drawings, d => d.Produce(inMemory: true)));
        return drawings;
    }

    private static HashSet<Sprite> Shown(Scene scene)
    {
        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var e in scene.Entities)
        {
            if (!e.ActiveInHierarchy) continue;
            foreach (var c in e.Components)
            {
                if (c is SpriteRenderer { Sprite: { } s }) sprites.Add(s);
                else if (c is UiImage { Sprite: { } u }) sprites.Add(u);
            }
        }
        return sprites;
    }

    private static List<Drawing> DrawingsOf(HashSet<Sprite> sprites, ArtLibrary art)
    {
        var drawings = new List<Drawing>();
        foreach (var s in sprites)
            if (art.Drawings.TryGetValue(s.Name.Normalize(), out var d)) drawings.Add(d);
        return drawings;
    }
}
