using System.Diagnostics;
using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>The local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>Writes the debug log to standard error, one line per message.</summary>
public static class HostLog
{
    private static readonly object Gate = new();

    public static void Write(string message)
    {
        lock (Gate) Console.Error.WriteLine("[broadside] " + message);
    }
}

/// <summary>Application requests from the game, carried out by the window between frames.</summary>
public sealed class DesktopApplication : IApplication
{
    private volatile bool _quitRequested;

    /// <summary>Set by the game, or by Ctrl+C / SIGTERM from another thread; the window leaves its loop at the next frame.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>The last screen mode the game asked for, not yet applied by the window.</summary>
    public (int Width, int Height, bool FullScreen)? PendingResolution { get; set; }

    public void Quit() => _quitRequested = true;

    public void SetResolution(int width, int height, bool fullScreen) => PendingResolution = (width, height, fullScreen);

    public void Log(string message) => HostLog.Write(message);

    /// <summary>Opens a web page with the system browser; the address is one argument, never read by a shell.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log($"Could not open {url} with xdg-open ({ex.Message}).");
        }
    }
}

/// <summary>Where the profile lives: $XDG_CONFIG_HOME/broadside, else ~/.config/broadside.</summary>
public static class ConfigFolder
{
    public static string Resolve(Func<string, string?> getVariable)
    {
        string? xdg = getVariable("XDG_CONFIG_HOME");
        // The XDG rules ignore a relative value.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "broadside");
        string home = getVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "broadside");
    }
}
