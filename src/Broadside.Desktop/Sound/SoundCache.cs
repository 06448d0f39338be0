using System.Buffers.Binary;
using System.Text;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Microsoft.Win32.SafeHandles;

namespace Broadside.Desktop.Sound;

/// <summary>
/// Synthesised sounds kept between runs beside the rasterised drawings, found the same way: the sound's name and the
/// hash of what makes it (the synthesiser's build). An entry is used only when its header, length and checksum all
/// agree; a damaged one is rendered again, never played. The checksum is taken over 64 KiB blocks so that a tune is
/// checked without ever being held whole.
/// </summary>
public sealed class SoundCache
{
    private static readonly byte[] Magic = "BSSND001"u8.ToArray();
    private const int KeyAt = 8, LengthAt = KeyAt + ContentHash.Size, SumAt = LengthAt + 4, HeaderSize = SumAt + ContentHash.Size;
    private const int Block = 64 * 1024;
    /// <summary>Far past the longest tune: an entry larger than this is no sound of ours.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private readonly Action<string> _log;
    private readonly string _version;
    private int _writeFailed;

    public SoundCache(string? folder, Action<string> log, string? version = null)
    {
        Folder = folder;
        _log = log;
        // Any change to the synthesiser's code makes a new build, and so new entries.
        _version = version ?? $"synth {typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId} {Audio.SoundBank.SampleRate}";
    }

    /// <summary>Null when there is no cache (every sound is rendered at every start).</summary>
    public string? Folder { get; }

    public byte[] Key(string name)
    {
        var key = new byte[ContentHash.Size];
        ContentHash.Compute(Encoding.UTF8.GetBytes(_version), Encoding.UTF8.GetBytes(name), key);
        return key;
    }

    public string? EntryPath(string name) => Folder == null ? null : Path.Combine(Folder, $"{name}.{Convert.ToHexStringLower(Key(name))}.snd");

    /// <summary>
    /// The cached sound, checked in full and left open for reading, or null when there is none or it does not check
    /// out (<paramref name="damaged"/> then says so).
    /// </summary>
    public PcmLoop? TryOpen(string name, out bool damaged)
    {
        damaged = false;
        string? path = EntryPath(name);
        if (path == null || !SafeFile.Exists(path)) return null;
        // Looked at before it is opened: a pipe would block the start, a device would never end.
        damaged = true;
        if (SafeFile.Refusal(path, MaxBytes) != null) return null;
        SafeFileHandle? file = null;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(file);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (length < HeaderSize || RandomAccess.Read(file, header, 0) != HeaderSize) return Fail(file);
            if (!header[..8].SequenceEqual(Magic) || !header.Slice(KeyAt, ContentHash.Size).SequenceEqual(Key(name))) return Fail(file);
            int bytes = BinaryPrimitives.ReadInt32LittleEndian(header[LengthAt..]);
            if (bytes < 0 || bytes % 2 != 0 || length != HeaderSize + (long)bytes) return Fail(file);
            Span<byte> sum = stackalloc byte[ContentHash.Size];
            if (!Checksum(file, HeaderSize, bytes, sum) || !sum.SequenceEqual(header.Slice(SumAt, ContentHash.Size))) return Fail(file);
            damaged = false;
            return PcmLoop.InFile(file, HeaderSize, bytes);
        }
        catch (FileNotFoundException) { file?.Dispose(); damaged = false; return null; }
        catch (DirectoryNotFoundException) { file?.Dispose(); damaged = false; return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Fail(file); }
    }

    private static PcmLoop? Fail(SafeFileHandle? file)
    {
        file?.Dispose();
        return null;
    }

    /// <summary>A checked entry's PCM, whole (for the short effects, which the device keeps whole anyway).</summary>
    public byte[]? TryRead(string name, out bool damaged)
    {
        using var loop = TryOpen(name, out damaged);
        if (loop == null) return null;
        var pcm = new byte[loop.Bytes];
        long at = 0;
        loop.Fill(pcm, ref at);
        return pcm;
    }

    /// <summary>Keeps the sound for the next run (through a temporary file renamed into place) and drops its older entries; false when the cache cannot be written.</summary>
    public bool Write(string name, byte[] pcm)
    {
        string? path = EntryPath(name);
        if (path == null || Volatile.Read(ref _writeFailed) != 0) return false;
        try
        {
            Directory.CreateDirectory(Folder!);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header, 0);
            Key(name).CopyTo(header, KeyAt);
            int bytes = pcm.Length / 2 * 2;
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(LengthAt), bytes);
            Checksum(pcm.AsSpan(0, bytes), header.AsSpan(SumAt, ContentHash.Size));
            SafeFile.Replace(path, header, pcm.AsSpan(0, bytes));
            foreach (string old in Directory.EnumerateFiles(Folder!, name + ".*.snd"))
                if (old != path && Path.GetFileName(old).Count(c => c == '.') == 2) SafeFile.TryDelete(old);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
                _log($"The sound cache {Folder} cannot be written ({ex.Message}); the sounds are synthesised at every start.");
            return false;
        }
    }

    /// <summary>The hash of the blocks' hashes, so the same sum comes from memory and from a file read a block at a time.</summary>
    private static void Checksum(ReadOnlySpan<byte> pcm, Span<byte> into)
    {
        int blocks = (pcm.Length + Block - 1) / Block;
        var sums = new byte[blocks * ContentHash.Size];
        for (int b = 0; b < blocks; b++)
            ContentHash.Compute(pcm.Slice(b * Block, Math.Min(Block, pcm.Length - b * Block)), sums.AsSpan(b * ContentHash.Size, ContentHash.Size));
        ContentHash.Compute(sums, into);
    }

    private static bool Checksum(SafeFileHandle file, long at, int bytes, Span<byte> into)
    {
        int blocks = (bytes + Block - 1) / Block;
        var sums = new byte[blocks * ContentHash.Size];
        var buffer = new byte[Math.Min(Block, Math.Max(bytes, 1))];
        for (int b = 0; b < blocks; b++)
        {
            int n = Math.Min(Block, bytes - b * Block);
            var piece = buffer.AsSpan(0, n);
            int read = 0;
            while (read < n)
            {
                int got = RandomAccess.Read(file, piece[read..], at + (long)b * Block + read);
                if (got <= 0) return false;
                read += got;
            }
            ContentHash.Compute(piece, sums.AsSpan(b * ContentHash.Size, ContentHash.Size));
        }
        ContentHash.Compute(sums, into);
        return true;
    }
}
