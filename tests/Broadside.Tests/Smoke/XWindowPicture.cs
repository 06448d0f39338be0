using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Broadside.Tests.Smoke;

/// <summary>
/// Reads a window's picture back from the X server (xdotool finds the window and raises it, ImageMagick's
/// <c>import</c> reads it), so what is checked is what the window really shows, not what the game drew into its own
/// canvas. Without a window manager nothing is composited: an overlapped window reads as whatever lies on top of
/// it, so the window is raised first.
/// </summary>
public static class XWindowPicture
{
    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Writes the picture of the window named <paramref name="title"/> that belongs to process <paramref name="pid"/>
    /// (other tests may have windows of the same name open) to a PNG; false with the reason when it cannot.
    /// <paramref name="display"/> is the X server to read from (the test process's own DISPLAY when null).
    /// </summary>
    public static bool TryCapture(string title, int pid, string pngPath, out string problem, string? display = null)
    {
        // import waits for a click when the window does not exist: find it first.
        var (code, found) = Tool(display, "xdotool", "xdotool", "search", "--all", "--onlyvisible",
            "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^" + title + "$");
        string? id = found.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault(line => line.All(char.IsAsciiDigit));
        if (code != 0 || id == null)
        {
            problem = $"process {pid} shows no window named {title} yet";
            return false;
        }
        (code, string output) = Tool(display, "xdotool", "xdotool", "windowraise", id);
        if (code != 0)
        {
            problem = $"xdotool windowraise exit code {code}: {output.Trim()}";
            return false;
        }
        File.Delete(pngPath);
        (code, output) = Tool(display, "import", "imagemagick", "-silent", "-window", id, "PNG24:" + pngPath);
        problem = code == 0 ? "" : $"import exit code {code}: {output.Trim()}";
        return code == 0 && File.Exists(pngPath);
    }

    private static (int Code, string Output) Tool(string? display, string name, string package, params string[] args)
    {
        var info = new ProcessStartInfo(name)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (Win32Exception ex)
        {
            throw new InvalidOperationException($"'{name}' is needed to read the window back from the X server "
                + $"(apt-get install {package}; .ci/run installs it): {ex.Message}");
        }
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ToolLimit))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return (-1, $"{name} did not finish within {ToolLimit.TotalSeconds} s");
            }
            process.WaitForExit();
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
    }
}
