using Microsoft.Win32.SafeHandles;

namespace Broadside.Desktop.Sound;

/// <summary>
/// A looping tune's 16-bit PCM, read a piece at a time as the device asks: from a checked art-cache file (only the
/// open file is held) or, with no cache to keep it in, from memory.
/// </summary>
public sealed class PcmLoop : IDisposable
{
    private readonly byte[]? _memory;
    private readonly SafeFileHandle? _file;
    private readonly long _dataAt;

    private PcmLoop(byte[]? memory, SafeFileHandle? file, long dataAt, long bytes)
    {
        _memory = memory;
        _file = file;
        _dataAt = dataAt;
        Bytes = bytes;
    }

    public static PcmLoop InMemory(byte[] pcm) => new(pcm, null, 0, pcm.Length / 2 * 2);

    /// <summary>The data of an open file from <paramref name="dataAt"/> on; the loop owns the handle.</summary>
    public static PcmLoop InFile(SafeFileHandle file, long dataAt, long bytes) => new(null, file, dataAt, bytes / 2 * 2);

    /// <summary>The loop's length in bytes (whole samples).</summary>
    public long Bytes { get; }

    public bool FromFile => _file != null;

    /// <summary>
    /// Fills <paramref name="into"/> from <paramref name="position"/> on, going round the loop as often as needed,
    /// and moves the position on. A file cut short under the game leaves silence, never other bytes.
    /// </summary>
    public void Fill(Span<byte> into, ref long position)
    {
        if (Bytes == 0)
        {
            into.Clear();
            return;
        }
        while (!into.IsEmpty)
        {
            int n = (int)Math.Min(into.Length, Bytes - position);
            var piece = into[..n];
            if (_memory != null) _memory.AsSpan((int)position, n).CopyTo(piece);
            else
            {
                int read = 0;
                while (read < n)
                {
                    int got = RandomAccess.Read(_file!, piece[read..], _dataAt + position + read);
                    if (got <= 0) break;
                    read += got;
                }
                piece[read..].Clear();
            }
            into = into[n..];
            position += n;
            if (position >= Bytes) position = 0;
        }
    }

    public void Dispose() => _file?.Dispose();
}
