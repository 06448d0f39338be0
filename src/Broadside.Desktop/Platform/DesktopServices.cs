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
    private readonly HostPlatform _platform;
    private volatile bool _quitRequested;

    public DesktopApplication(HostPlatform? platform = null) => _platform = platform ?? HostPlatform.Current;

    /// <summary>Set by the game, or by Ctrl+C / SIGTERM from another thread; the window leaves its loop at the next frame.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>The last screen mode the game asked for, not yet applied by the window.</summary>
    public (int Width, int Height, bool FullScreen)? PendingResolution { get; set; }

    public void Quit() => _quitRequested = true;

    public void SetResolution(int width, int height, bool fullScreen) => PendingResolution = (width, height, fullScreen);

    public void Log(string message) => HostLog.Write(message);

    /// <summary>Opens a web page with the system's browser; the address is one argument, never read by a shell.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }
        var info = _platform.Browser(uri);
        try
        {
            using var process = Process.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log($"Could not open {url} with {(info.UseShellExecute ? "the default browser" : info.FileName)} ({ex.Message}).");
        }
    }
}
