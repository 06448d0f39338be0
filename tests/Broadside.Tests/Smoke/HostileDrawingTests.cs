/*
 * Runs the game on a copy of its assets in which one drawing is a named pipe, and checks that the
 * run ends normally with a single line about it on stderr. Opening a pipe for reading normally
 * blocks until a writer appears, and none does here, so a program that simply opened it would hang
 * until DesktopProgram.Run threw its TimeoutException.
 */
using System.Runtime.InteropServices;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>A drawing first needed in the middle of a run that cannot be read: the run goes on and says so once.</summary>
public class HostileDrawingTests
{
    [DllImport("libc", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [SkippableFact]
    public void A_pipe_in_place_of_the_enemy_shot_neither_hangs_the_run_nor_goes_unsaid_and_is_said_once()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (DISPLAY is not set): run under xvfb-run to start the window.");
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes are Linux paths here");
        string assets = DesktopProgram.NewTempFolder();
        try
        {
            // BROADSIDE_ASSETS will point the program at this folder, so the other drawings and
            // the fonts must be there too; the copy keeps the repository's own files unchanged.
            foreach (string dir in new[] { "art", "fonts" })
            {
                Directory.CreateDirectory(Path.Combine(assets, dir));
                foreach (string f in Directory.GetFiles(Path.Combine(RepoPaths.Root, "assets", dir))) File.Copy(f, Path.Combine(assets, dir, Path.GetFileName(f)));
            }
            string shot = Path.Combine(assets, "art", "balaEnemiga.svg");
            // mkfifo fails when the path already exists, so the copied drawing has to go first.
            File.Delete(shot);
            // C# has no octal literals, so the mode is parsed in base 8: 600 becomes 384, read and
            // write for the owner.
            Assert.Equal(0, mkfifo(shot, Convert.ToUInt32("600", 8)));

            // Enemies fire within the first 25 seconds of world 1; other windows taking the focus must not pause the run.
            string config = Path.Combine(assets, "config");
            Directory.CreateDirectory(Path.Combine(config, "broadside"));
            File.WriteAllText(Path.Combine(config, "broadside", "settings.json"), "{\"pauseOnFocusLoss\":false}");
            var run = DesktopProgram.Run(["--windowed", "--world", "1", "--seed", "1", "--autopilot", "--frames", "1500"],
                new Dictionary<string, string?> { ["BROADSIDE_ASSETS"] = assets, ["XDG_CONFIG_HOME"] = config });

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
            var said = run.Stderr.Split('\n').Where(l => l.Contains("balaEnemiga")).ToArray();
            Assert.True(said.Length == 1, $"said {said.Length} times:\n{run.Stderr}");
            Assert.Contains("not a regular file", said[0]);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
