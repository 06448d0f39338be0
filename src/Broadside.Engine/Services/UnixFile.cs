using System.Runtime.InteropServices;

namespace Broadside.Engine;

/// <summary>
/// The type and size of a file without opening it: opening a pipe blocks and a device may never end, so a file the
/// game reads is looked at first. Uses statx, whose layout is the same on every Linux architecture.
/// </summary>
internal static class UnixFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40;
    private const int TypeMask = 0xF000, RegularFile = 0x8000;

    [DllImport("libc", EntryPoint = "statx", CharSet = CharSet.Ansi)]
    private static extern int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>False when the type cannot be learnt this way (not Linux, an old C library, no such file).</summary>
    public static bool TryStat(string path, out bool regular, out long size)
    {
        regular = false;
        size = 0;
        if (!OperatingSystem.IsLinux()) return false;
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
