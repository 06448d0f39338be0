using System.ComponentModel;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Broadside.Tests.Smoke;

/// <summary>
/// Reads a window's picture back from the X server (x11-utils' <c>xwininfo</c> finds it, ImageMagick's <c>import</c>
/// reads it), so what is checked is what the window really shows, not what the game drew into its own canvas.
/// </summary>
public static partial class XWindowPicture
{
    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(20);

    [GeneratedRegex(@"Window id: (0x[0-9a-fA-F]+)")]
    private static partial Regex WindowId();

    /// <summary>Writes the picture of the window named <paramref name="title"/> to a PNG; false with the reason when it cannot.</summary>
    public static bool TryCapture(string title, string pngPath, out string problem)
    {
        // import waits for a click when the window does not exist: find it first.
        var (code, output) = Tool("xwininfo", "x11-utils", "-name", title);
        var id = WindowId().Match(output);
        if (code != 0 || !id.Success)
        {
            problem = $"no window named {title} ({output.Trim()})";
            return false;
        }
        File.Delete(pngPath);
        (code, output) = Tool("import", "imagemagick", "-silent", "-window", id.Groups[1].Value, "PNG24:" + pngPath);
        problem = code == 0 ? "" : $"import exit code {code}: {output.Trim()}";
        return code == 0 && File.Exists(pngPath);
    }

    private static (int Code, string Output) Tool(string name, string package, params string[] args)
    {
        var info = new ProcessStartInfo(name)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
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
