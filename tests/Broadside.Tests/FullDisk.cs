using System.Diagnostics;
using Xunit;

namespace Broadside.Tests;

/// <summary>A tiny file system that is already full (a tmpfs mounted by a superuser), for writes that must fail cleanly.</summary>
public sealed class FullDisk : IDisposable
{
    public string Folder { get; }

    private FullDisk(string folder) => Folder = folder;

    /// <summary>Skips the test where a tmpfs cannot be mounted (not a superuser, not Linux).</summary>
    public static FullDisk Mount()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "a full disk is a tmpfs only a superuser on Linux can mount");
        string folder = Path.Combine(Path.GetTempPath(), "broadside-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", folder), "tmpfs could not be mounted here");
        var disk = new FullDisk(folder);
        return disk;
    }

    /// <summary>Fills what is left, so the next write of any size fails with "No space left on device".</summary>
    public void Fill()
    {
        using var fs = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try { while (true) fs.Write(block); }
        catch (IOException) { }
    }

    private static bool Run(params string[] args)
    {
        var info = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args.Skip(1)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    public void Dispose()
    {
        Run("umount", Folder);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
