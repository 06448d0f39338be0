using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// A fast 128-bit hash of bytes for the art cache: tells a changed drawing or damaged pixels apart. Not
/// cryptographic (the cache guards against damage, not against someone forging entries); it keeps the start-up free of
/// the system's crypto library.
/// </summary>
public static class ContentHash
{
    public const int Size = 16;

    private const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL, P3 = 0x165667B19E3779F9UL;

    public static void Compute(ReadOnlySpan<byte> data, Span<byte> into) => Compute(data, [], into);

    /// <summary>The hash of <paramref name="first"/> followed by <paramref name="second"/> (with both lengths).</summary>
    public static void Compute(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, Span<byte> into)
    {
        ulong a = 0x243F6A8885A308D3UL ^ (ulong)first.Length, b = 0x13198A2E03707344UL ^ ((ulong)second.Length * P3);
        Mix(first, ref a, ref b);
        Mix(second, ref a, ref b);
        BinaryPrimitives.WriteUInt64LittleEndian(into, Avalanche(a ^ (b >> 1)));
        BinaryPrimitives.WriteUInt64LittleEndian(into[8..], Avalanche(b + a * P3));
    }

    private static void Mix(ReadOnlySpan<byte> data, ref ulong a, ref ulong b)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        for (int i = 0; i < words.Length; i++) Round(BitConverter.IsLittleEndian ? words[i] : BinaryPrimitives.ReverseEndianness(words[i]), ref a, ref b);
        var tail = data[(words.Length * 8)..];
        ulong last = 0x80;
        for (int i = 0; i < tail.Length; i++) last = last << 8 | tail[i];
        Round(last, ref a, ref b);
    }

    private static void Round(ulong w, ref ulong a, ref ulong b)
    {
        a = BitOperations.RotateLeft(a ^ (w * P1), 31) * P2;
        b = (BitOperations.RotateLeft(b + w * P2, 27) * P1) ^ a;
    }

    private static ulong Avalanche(ulong h)
    {
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        h *= P3;
        h ^= h >> 32;
        return h;
    }
}
