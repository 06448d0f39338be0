using System.Collections.Concurrent;

namespace Broadside.Engine;

/// <summary>
/// A named picture. The host resolves the name to a texture; the game compares sprites by reference,
/// so one name always gives the same instance.
/// </summary>
public sealed class Sprite
{
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    private Sprite(string name) => Name = name;

    public string Name { get; }

    /// <summary>Slot the host uses to keep its texture with the sprite (avoids a lookup per draw).</summary>
    public object? HostData { get; set; }

    public static Sprite Get(string name) => Cache.GetOrAdd(name, static n => new Sprite(n));

    /// <summary>Every sprite named so far (the host loads their pictures).</summary>
    public static IEnumerable<Sprite> All => Cache.Values;

    public override string ToString() => Name;
}
