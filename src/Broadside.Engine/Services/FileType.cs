using System.Runtime.InteropServices;

namespace Broadside.Engine;

/// <summary>
/// The one place a file the game reads is looked at before it is opened: opening a pipe blocks and a device may never
/// end. Callers ask <see cref="TryStat"/>; how the answer is learnt depends on the system, so the host picks the
/// check once at start (<see cref="Use"/>). Until it does, statx is asked (the tests and tools run on Linux).
/// </summary>
public static class FileType
{
    private static IFileTypeCheck _check = new StatxFileCheck();

    /// <summary>The check every later <see cref="TryStat"/> uses; called by the host before any file is read.</summary>
    public static void Use(IFileTypeCheck check) => _check = check ?? throw new ArgumentNullException(nameof(check));

    /// <summary>The check in use.</summary>
    public static IFileTypeCheck Check => _check;

    /// <summary>False when the type cannot be learnt (no such file, a system call that is not there).</summary>
    public static bool TryStat(string path, out bool regular, out long size) => _check.TryStat(path, out regular, out size);
}

/// <summary>Whether a path is a regular file, and its size, without opening it.</summary>
public interface IFileTypeCheck
{
    /// <summary>False when the type cannot be learnt this way; links are followed (a link to a device is the device) or refused.</summary>
    bool TryStat(string path, out bool regular, out long size);
}

/// <summary>Linux: statx, whose layout is the same on every Linux architecture.</summary>
public sealed class StatxFileCheck : IFileTypeCheck
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40;
    private const int TypeMask = 0xF000, RegularFile = 0x8000;

    [DllImport("libc", EntryPoint = "statx", CharSet = CharSet.Ansi)]
    private static extern int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

    public bool TryStat(string path, out bool regular, out long size)
    {
        regular = false;
        size = 0;
        var buffer = new byte[256];
        try
        {
            // Flags 0: links are followed, so a link to a device is seen as the device.
            if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0) return false;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset);
        regular = (mode & TypeMask) == RegularFile;
        size = BitConverter.ToInt64(buffer, SizeOffset);
        return true;
    }
}

/// <summary>
/// Windows: the file's attributes. Anything but a plain file is refused: a folder, a device, and every reparse point
/// (a symbolic link, a junction, a mount point), whose target could be any of those.
/// </summary>
public sealed class AttributeFileCheck : IFileTypeCheck
{
    private const FileAttributes NotPlain = FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint;

    public bool TryStat(string path, out bool regular, out long size)
    {
        regular = false;
        size = 0;
        try
        {
            var info = new FileInfo(path);
            var attributes = info.Attributes;
            // -1: there is nothing at the path (not even a dangling link).
            if ((int)attributes == -1) return false;
            if ((attributes & NotPlain) != 0 || info.LinkTarget != null) return true;
            size = info.Length;
            regular = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
