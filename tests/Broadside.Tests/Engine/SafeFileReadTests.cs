/*
 * Tests SafeFile's bounded reads on real files in a temporary folder of each test's own.
 * TryReadInto fills a buffer passed by reference, which it may replace with a larger one, and
 * reports how many bytes count; TryRead returns an array of its own. Write makes the files, and
 * the expected bytes come from reading the same path with File.ReadAllBytes.
 */
using Broadside.Engine;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>Reading a file into a buffer the caller keeps: whole files, the bound, and the buffer reused.</summary>
public sealed class SafeFileReadTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "broadside-read-" + Guid.NewGuid().ToString("N"));

    public SafeFileReadTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Byte i is i * 7 + size, wrapped to 8 bits, so a file of 37 bytes begins 37, 44, 51. Files of
    /// different sizes thus differ from the first bytes on.
    /// </summary>
    private string Write(string name, int size)
    {
        string path = Path.Combine(_folder, name);
        var bytes = new byte[size];
        for (int i = 0; i < size; i++) bytes[i] = (byte)(i * 7 + size);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    // File size, the buffer the caller holds, the bound.
    [InlineData(0, 0, 100)]
    [InlineData(37, 0, 100)]
    [InlineData(37, 8, 100)]
    [InlineData(37, 500, 100)]
    [InlineData(100, 0, 100)]
    [InlineData(100, 100, 100)]
    [InlineData(70_000, 16, 100_000)]
    public void A_file_within_the_bound_is_read_whole_whatever_buffer_it_is_read_into(int size, int held, int max)
    {
        string path = Write("f", size);
        var buffer = new byte[held];
        // The filler makes stale bytes visible if the reported length runs past what was read.
        Array.Fill(buffer, (byte)0xEE);
        Assert.Equal(SafeFile.State.Read, SafeFile.TryReadInto(path, max, ref buffer, out int length, out string? problem));
        Assert.Null(problem);
        // Only the first length bytes belong to the file. A buffer of 500 keeps its size for a
        // file of 37, while one of 8 has to be replaced.
        Assert.Equal(File.ReadAllBytes(path), buffer.AsSpan(0, length).ToArray());
        // The plain read gives the same bytes in an array of their own.
        Assert.Equal(SafeFile.State.Read, SafeFile.TryRead(path, max, out byte[] whole, out _));
        Assert.Equal(File.ReadAllBytes(path), whole);
    }

    [Theory]
    [InlineData(101, 0)]
    [InlineData(101, 4096)]
    [InlineData(5000, 16)]
    public void A_file_past_the_bound_is_refused_and_reads_as_nothing(int size, int held)
    {
        string path = Write("big", size);
        var buffer = new byte[held];
        // The bound decides, not the buffer: 101 bytes would fit into 4096 but exceed 100. The
        // test above reads exactly 100, so the bound is inclusive.
        Assert.Equal(SafeFile.State.Refused, SafeFile.TryReadInto(path, 100, ref buffer, out int length, out string? problem));
        Assert.Equal(0, length);
        Assert.Contains("larger than", problem);
    }

    [Fact]
    public void Reading_many_files_in_turn_keeps_one_buffer_once_it_is_large_enough()
    {
        var paths = new[] { Write("a", 300), Write("b", 20), Write("c", 299), Write("d", 0) };
        byte[] buffer = Array.Empty<byte>();
        Assert.Equal(SafeFile.State.Read, SafeFile.TryReadInto(paths[0], 1000, ref buffer, out _, out _));
        // The largest file, 300 bytes, was read first, so this buffer is big enough for each of
        // the four and must stay the same object.
        var kept = buffer;
        foreach (string path in paths)
        {
            Assert.Equal(SafeFile.State.Read, SafeFile.TryReadInto(path, 1000, ref buffer, out int length, out _));
            Assert.Same(kept, buffer);
            // Shorter files leave bytes of earlier ones behind them in the buffer, so the
            // comparison stops at length; for the empty file that is nothing.
            Assert.Equal(File.ReadAllBytes(path), buffer.AsSpan(0, length).ToArray());
        }
        // A missing file reads as nothing, and says so.
        Assert.Equal(SafeFile.State.Missing, SafeFile.TryReadInto(Path.Combine(_folder, "none"), 1000, ref buffer, out int none, out _));
        Assert.Equal(0, none);
        // A folder exists but cannot be read as a file, so it is refused with a reason and not
        // reported as missing.
        Assert.Equal(SafeFile.State.Refused, SafeFile.TryReadInto(_folder, 1000, ref buffer, out _, out string? folder));
        Assert.Contains("folder", folder);
    }
}
