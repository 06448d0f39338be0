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
    public static int Prepare(Scene? scene, ArtLibrary art, TextureCache textures, out string? problem)
    {
        problem = null;
        if (scene == null) return 0;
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
        var drawings = new List<Drawing>();
        foreach (var s in sprites)
            if (art.Drawings.TryGetValue(s.Name.Normalize(), out var d)) drawings.Add(d);
        // The background worker may be making some of them already; Produce waits for those.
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
}
