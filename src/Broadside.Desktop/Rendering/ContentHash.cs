using System.Buffers.Binary;
using System.IO.Hashing;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// The art cache's 128-bit hash (XxHash128): tells a changed drawing or damaged pixels apart. Not cryptographic (the
/// cache guards against damage, not against someone forging entries), and it keeps the start-up free of the system's
/// crypto library.
/// </summary>
public static class ContentHash
{
    public const int Size = 16;

    public static void Compute(ReadOnlySpan<byte> data, Span<byte> into) => XxHash128.Hash(data, into);

    /// <summary>The hash of <paramref name="first"/> followed by <paramref name="second"/>, both lengths first so the split counts.</summary>
    public static void Compute(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, Span<byte> into)
    {
        var hash = new XxHash128();
        Span<byte> lengths = stackalloc byte[16];
        BinaryPrimitives.WriteInt64LittleEndian(lengths, first.Length);
        BinaryPrimitives.WriteInt64LittleEndian(lengths[8..], second.Length);
        hash.Append(lengths);
        hash.Append(first);
        hash.Append(second);
        hash.GetCurrentHash(into);
    }
}
