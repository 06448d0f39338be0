using System.Buffers.Binary;
using System.Text;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Rasterised drawings kept between runs, in the folder the platform names for caches
/// (<see cref="Platform.HostPlatform.ArtCacheFolder"/>). An entry is found by the drawing's name and the hash of its
/// content and the rasteriser's version; it is used only when its header, size and pixel checksum all agree, so a
/// damaged or stale entry is rebuilt, never trusted.
/// </summary>
public sealed class ArtCache
{
    private static readonly byte[] Magic = "BSART003"u8.ToArray();
    // Magic, key, width, height, scale, pixel checksum.
    private const int KeyAt = 8, WidthAt = KeyAt + ContentHash.Size, HeightAt = WidthAt + 4, ScaleAt = HeightAt + 4, SumAt = ScaleAt + 4,
        HeaderSize = SumAt + ContentHash.Size;

    private readonly Action<string> _log;
    private int _writeFailed;

    public ArtCache(string? folder, Action<string> log)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>Null when there is no cache (every drawing is rasterised).</summary>
    public string? Folder { get; }

    /// <summary>What an entry is found by: the rasteriser's version and the drawing's bytes.</summary>
    public static byte[] Key(string rasteriserVersion, ReadOnlySpan<byte> drawing)
    {
        var key = new byte[ContentHash.Size];
        ContentHash.Compute(Encoding.UTF8.GetBytes(rasteriserVersion), drawing, key);
        return key;
    }

    public string? EntryPath(string name, ReadOnlySpan<byte> key)
        => Folder == null ? null : Path.Combine(Folder, $"{name}.{Convert.ToHexStringLower(key)}.px");

    /// <summary>The cached image, or null when there is none or it does not check out (<paramref name="damaged"/> then says so).</summary>
    public RasterImage? TryRead(string name, byte[] key, out bool damaged)
    {
        damaged = false;
        string? path = EntryPath(name, key);
        if (path == null) return null;
        if (!Broadside.Engine.SafeFile.Exists(path)) return null;
        // Looked at before it is opened: a pipe would block the start, a device would never end.
        if (Broadside.Engine.SafeFile.Refusal(path, HeaderSize + (long)ArtLibrary.MaxSide * ArtLibrary.MaxSide * 4) != null)
        {
            damaged = true;
            return null;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            damaged = true;
            if (file.Length < HeaderSize) return null;
            file.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic) || !header.Slice(KeyAt, ContentHash.Size).SequenceEqual(key)) return null;
            int width = BinaryPrimitives.ReadInt32LittleEndian(header[WidthAt..]);
            int height = BinaryPrimitives.ReadInt32LittleEndian(header[HeightAt..]);
            if (width <= 0 || height <= 0 || width > ArtLibrary.MaxSide || height > ArtLibrary.MaxSide) return null;
            float scale = BinaryPrimitives.ReadSingleLittleEndian(header[ScaleAt..]);
            if (!(scale > 0f && scale <= 4f)) return null;
            long size = (long)width * height * 4;
            if (file.Length != HeaderSize + size) return null;
            var pixels = new byte[size];
            file.ReadExactly(pixels);
            Span<byte> sum = stackalloc byte[ContentHash.Size];
            ContentHash.Compute(pixels, sum);
            if (!sum.SequenceEqual(header.Slice(SumAt, ContentHash.Size))) return null;
            damaged = false;
            return new RasterImage(name, width, height, pixels, scale);
        }
        catch (FileNotFoundException) { damaged = false; return null; }
        catch (DirectoryNotFoundException) { damaged = false; return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Keeps the image for the next run (written aside, then renamed into place) and drops older entries of the
    /// drawing; false when the cache cannot be written.
    /// </summary>
    public bool Write(RasterImage image, byte[] key)
    {
        string? path = EntryPath(image.Name, key);
        if (path == null || Volatile.Read(ref _writeFailed) != 0) return false;
        string tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder!);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header, 0);
            key.CopyTo(header, KeyAt);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(WidthAt), image.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(HeightAt), image.Height);
            BinaryPrimitives.WriteSingleLittleEndian(header.AsSpan(ScaleAt), image.Scale);
            ContentHash.Compute(image.Pixels, header.AsSpan(SumAt, ContentHash.Size));
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(image.Pixels);
            }
            File.Move(tmp, path, overwrite: true);
            foreach (string old in Directory.EnumerateFiles(Folder!, image.Name + ".*.px"))
                if (old != path && Path.GetFileName(old).Count(c => c == '.') == 2) File.Delete(old);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
                _log($"The art cache {Folder} cannot be written ({ex.Message}); drawings are rasterised at every start.");
            return false;
        }
    }
}
