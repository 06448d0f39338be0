using System.Buffers.Binary;
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Persistence;

/// <summary>
/// Typed forms kept on top of the plain preference store: booleans as 1/0, and vectors and arrays as Base64 text of
/// a type code followed by little-endian values, whatever the machine.
/// </summary>
public static class PrefsX
{
    public const byte CodigoFloat = 0, CodigoBool = 2, CodigoVector2 = 4;

    /// <summary>Booleans are the integers 1 and 0.</summary>
    public static void SetBool(IPreferenceStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    /// <summary>True exactly when the stored integer is 1; a missing key gives the default.</summary>
    public static bool GetBool(IPreferenceStore store, string key, bool defaultValue = false)
        => store.GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>A 2D vector: code 0 (an array of two floats), x, y.</summary>
    public static void SetVector2(IPreferenceStore store, string key, Vector2 value)
    {
        var bytes = new byte[9];
        bytes[0] = CodigoFloat;
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(1), value.X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(5), value.Y);
        store.SetString(key, Convert.ToBase64String(bytes));
    }

    /// <summary>Missing or unreadable text gives the default; fewer than two floats (or another code) the zero vector.</summary>
    public static Vector2 GetVector2(IPreferenceStore store, string key, Vector2 defaultValue = default)
    {
        if (!Bytes(store, key, out var b)) return defaultValue;
        if (b.Length < 9 || b[0] != CodigoFloat) return Vector2.Zero;
        return new Vector2(BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(1)), BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(5)));
    }

    /// <summary>An array of 2D vectors: code 4, then x and y of each entry.</summary>
    public static void SetVector2Array(IPreferenceStore store, string key, ReadOnlySpan<Vector2> values)
        => store.SetString(key, Convert.ToBase64String(Vector2ArrayBytes(values)));

    public static byte[] Vector2ArrayBytes(ReadOnlySpan<Vector2> values)
    {
        var bytes = new byte[1 + 8 * values.Length];
        bytes[0] = CodigoVector2;
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(1 + 8 * i), values[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(5 + 8 * i), values[i].Y);
        }
        return bytes;
    }

    /// <summary>Missing, unreadable, of another code or of a length that is not 1 + 8n: an empty array.</summary>
    public static Vector2[] GetVector2Array(IPreferenceStore store, string key)
    {
        if (!Bytes(store, key, out var b) || b.Length < 1 || b[0] != CodigoVector2 || (b.Length - 1) % 8 != 0) return Array.Empty<Vector2>();
        var result = new Vector2[(b.Length - 1) / 8];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(1 + 8 * i)), BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(5 + 8 * i)));
        return result;
    }

    /// <summary>A boolean array: code 2, the count as a 32-bit integer, then one bit per entry, least significant first.</summary>
    public static void SetBoolArray(IPreferenceStore store, string key, ReadOnlySpan<bool> values)
    {
        var bytes = new byte[5 + (values.Length + 7) / 8];
        bytes[0] = CodigoBool;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), values.Length);
        for (int i = 0; i < values.Length; i++)
            if (values[i]) bytes[5 + i / 8] |= (byte)(1 << (i % 8));
        store.SetString(key, Convert.ToBase64String(bytes));
    }

    /// <summary>
    /// A missing key gives <paramref name="defaultSize"/> entries of <paramref name="defaultValue"/>; fewer than five bytes,
    /// another code, a negative count or too few bits for the count read as an empty array.
    /// </summary>
    public static bool[] GetBoolArray(IPreferenceStore store, string key, bool defaultValue = false, int defaultSize = 0)
    {
        if (!Bytes(store, key, out var b))
        {
            var d = new bool[Math.Max(0, defaultSize)];
            if (defaultValue) Array.Fill(d, true);
            return d;
        }
        if (b.Length < 5 || b[0] != CodigoBool) return Array.Empty<bool>();
        int n = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(1));
        if (n < 0 || (long)5 + (n + 7L) / 8 > b.Length) return Array.Empty<bool>();
        var result = new bool[n];
        for (int i = 0; i < n; i++) result[i] = (b[5 + i / 8] & (1 << (i % 8))) != 0;
        return result;
    }

    // Held by no string key: tells a missing or non-text key from an empty text.
    private static readonly string NoText = new('\0', 1);

    // Text that is not Base64 reads as a missing key, never an exception.
    private static bool Bytes(IPreferenceStore store, string key, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        string text = store.GetString(key, NoText);
        if (ReferenceEquals(text, NoText)) return false;
        var buffer = new byte[(text.Length * 3 + 3) / 4];
        if (!Convert.TryFromBase64String(text, buffer, out int written)) return false;
        bytes = written == buffer.Length ? buffer : buffer.AsSpan(0, written).ToArray();
        return true;
    }
}
