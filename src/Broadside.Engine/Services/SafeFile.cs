using System.Globalization;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// Reading and replacing the player's small files (the profile, the desktop settings) without ever blocking on a pipe,
/// reading a device or a huge file into memory, or leaving half a file: the type and size are looked at before the
/// file is opened, the read is bounded whatever the file claims, and a write goes to a temporary file of its own that
/// is renamed into place (through a link, to the file it points at).
/// </summary>
public static class SafeFile
{
    public enum State { Missing, Read, Refused }

    private static int _temporaries;

    /// <summary>Whether a file, a folder or a link (even one to nothing) is at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>Why <paramref name="path"/> is no file to read or replace (a folder, a device, a pipe, too large), or null; never opens it.</summary>
    public static string? Refusal(string path, long maxBytes)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (FileType.TryStat(path, out bool regular, out long size))
        {
            if (!regular) return "it is not a regular file";
            return size > maxBytes ? TooLarge(maxBytes) : null;
        }
        // File.Exists is true for a link to nothing, so the link is followed by hand.
        if (IsLink(path) && !File.Exists(WriteTarget(path))) return "it is a link to nothing";
        if (!File.Exists(path)) return "it is missing";
        var info = new FileInfo(path);
        if ((info.Attributes & FileAttributes.Device) != 0) return "it is not a regular file";
        return info.Length > maxBytes ? TooLarge(maxBytes) : null;
    }

    private static string TooLarge(long maxBytes)
        => maxBytes >= 1024 * 1024 ? $"it is larger than {maxBytes / (1024 * 1024)} MiB" : $"it is larger than {maxBytes / 1024} KiB";

    /// <summary>The whole file, at most <paramref name="maxBytes"/> of it; <paramref name="problem"/> says why not.</summary>
    public static State TryRead(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        byte[] buffer = Array.Empty<byte>();
        var state = TryReadInto(path, maxBytes, ref buffer, out int length, out problem);
        bytes = state != State.Read ? Array.Empty<byte>() : length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
        return state;
    }

    /// <summary>
    /// As <see cref="TryRead(string, long, out byte[], out string?)"/>, into the first <paramref name="length"/> bytes
    /// of <paramref name="buffer"/>, which is grown when too small and kept by the caller for the next file: reading two
    /// hundred drawings then leaves no arrays behind for the collector.
    /// </summary>
    public static State TryReadInto(string path, long maxBytes, ref byte[] buffer, out int length, out string? problem)
    {
        length = 0;
        problem = null;
        if (!Exists(path)) return State.Missing;
        problem = Refusal(path, maxBytes);
        if (problem != null) return State.Refused;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            // Swapped for something else between the look and the open: a regular file can seek, a pipe cannot.
            if (!fs.CanSeek) { problem = "it is not a regular file"; return State.Refused; }
            // Room for what the file says it holds and one byte more, which tells a file that grew since.
            long cap = Math.Min(maxBytes + 1, Array.MaxLength);
            long want = Math.Min(fs.Length + 1, cap);
            if (buffer.Length < want) buffer = new byte[want];
            int n;
            while ((n = fs.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += n;
                if (length > maxBytes) { length = 0; problem = TooLarge(maxBytes); return State.Refused; }
                if (length < buffer.Length) continue;
                if (buffer.Length >= cap) { length = 0; problem = TooLarge(maxBytes); return State.Refused; }
                Array.Resize(ref buffer, (int)Math.Min(cap, buffer.Length * 2L));
            }
            return State.Read;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            length = 0;
            if (!IsLink(path)) return State.Missing;
            problem = "it is a link to nothing";
            return State.Refused;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            length = 0;
            problem = ex.Message;
            return State.Refused;
        }
    }

    /// <summary>A temporary name beside <paramref name="path"/> that no other write, in this or another process, uses.</summary>
    public static string TemporaryName(string path)
        => $"{path}.tmp-{Environment.ProcessId}-{Interlocked.Increment(ref _temporaries)}";

    /// <summary>Where a write to <paramref name="path"/> lands: the file a link points at (a profile kept in a dotfiles folder stays there).</summary>
    public static string WriteTarget(string path)
    {
        try
        {
            if (File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target) return target.FullName;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { }
        return path;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> (or the file it links to) with <paramref name="bytes"/> in one rename. When
    /// <paramref name="previousGeneration"/> is given, the file being replaced is first copied there. A failure throws
    /// and leaves no temporary file behind.
    /// </summary>
    public static void Replace(string path, byte[] bytes, string? previousGeneration = null) => Replace(path, bytes, [], previousGeneration);

    /// <summary>As <see cref="Replace(string, byte[], string?)"/>, the file being <paramref name="head"/> then <paramref name="body"/> (no copy of the two joined).</summary>
    public static void Replace(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body, string? previousGeneration = null)
    {
        string target = WriteTarget(path);
        string tmp = TemporaryName(target);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(head);
                fs.Write(body);
                fs.Flush(flushToDisk: true);
            }
            // The previous generation is not flushed: until the rename below the file itself is still whole.
            if (previousGeneration != null && File.Exists(target)) CopyInto(target, previousGeneration, flush: false);
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// A file written as it grows (a recorded run): refused like a replaced file when <paramref name="path"/> is a
    /// folder, a device, a pipe or a link to nothing; the bytes go to a temporary name beside the file (or the file a
    /// link points at), which <see cref="Publish"/> renames into place. Never truncates what is there until then.
    /// </summary>
    public static FileStream CreateGrowing(string path, out string temporary)
    {
        if (Exists(path) && Refusal(path, long.MaxValue) is { } why) throw new IOException($"'{path}' cannot be written ({why})");
        temporary = TemporaryName(WriteTarget(path));
        return new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 4096);
    }

    /// <summary>Puts a file made by <see cref="CreateGrowing"/> in place of <paramref name="path"/> (or of the file it links to).</summary>
    public static void Publish(string temporary, string path)
    {
        if (Exists(path) && Refusal(path, long.MaxValue) is { } why) throw new IOException($"'{path}' cannot be written ({why})");
        File.Move(temporary, WriteTarget(path), overwrite: true);
    }

    /// <summary>Copies a file to <paramref name="to"/> through a temporary name, so <paramref name="to"/> is never half a copy.</summary>
    public static void CopyInto(string from, string to, bool flush = true)
    {
        string tmp = TemporaryName(to);
        try
        {
            File.Copy(from, tmp);
            if (flush)
                using (var fs = new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(flushToDisk: true);
            File.Move(tmp, to, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A dated name beside <paramref name="path"/> that is not taken yet, such as settings.json.damaged-20261226-101500.</summary>
    public static string AsideName(string path, string what, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.{what}-{stamp}";
        for (int i = 2; Exists(aside); i++) aside = $"{path}.{what}-{stamp}-{i}";
        return aside;
    }

    /// <summary>Moves past the JSON value the reader is on: its byte range and how deep it nests (a file read entry by
    /// entry keeps the entries around one it cannot use).</summary>
    public static (long Start, long End, int Depth) SkipValue(ref Utf8JsonReader reader)
    {
        long start = reader.TokenStartIndex;
        int depth = 0, deepest = 0;
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            depth = deepest = 1;
            while (depth > 0 && reader.Read())
            {
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) deepest = Math.Max(deepest, ++depth);
                else if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) depth--;
            }
        }
        return (start, reader.BytesConsumed, deepest);
    }
}
