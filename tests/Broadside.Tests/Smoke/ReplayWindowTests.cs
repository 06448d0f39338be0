/*
 * Runs the desktop program on recordings, good and bad, and judges it by exit code and output. One
 * test records an autopilot run, plays the file back and compares the closing lines that LastLine
 * picks out; it is skipped without a display. The other passes three unusable paths with the
 * display variables nulled, so the refusal has to come before a window is tried. Each test works
 * in a temporary folder that it deletes even on failure.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>A run recorded in the real window and played back in it ends where it ended; bad recordings never start.</summary>
[Collection(DesktopWindowCollection.Name)]
public class ReplayWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Takes the last match, in case the text appears earlier too. Without a match the whole output
    /// is returned, so that a failed comparison shows what the program said.
    /// </summary>
    private static string LastLine(string output)
        => Regex.Matches(output, @"Player at .*$", RegexOptions.Multiline).LastOrDefault()?.Value.Trim() ?? "(no closing line)\n" + output;

    [SkippableFact]
    public void An_autopilot_run_recorded_with_record_plays_back_in_the_window_to_the_same_closing_line()
    {
        Skip.If(!HasDisplay, "No X display (DISPLAY is not set): run under xvfb-run to start the window.");
        string folder = DesktopProgram.NewTempFolder();
        try
        {
            string file = Path.Combine(folder, "run.bsreplay");
            var played = DesktopProgram.Run(["--windowed", "--autopilot", "--seed", "7", "--frames", "600", "--record", file]);
            Assert.True(played.ExitCode == 0, played.Output);
            Assert.True(File.Exists(file), played.Output);
            // More frames than steps: a playback holds still on its last step.
            var replayed = DesktopProgram.Run(["--windowed", "--replay", file, "--frames", "700"]);
            Assert.True(replayed.ExitCode == 0, replayed.Output);
            Assert.Equal(LastLine(played.Output), LastLine(replayed.Output));
            // The playback was given 700 frames, so 600 here shows that the count follows the
            // recorded steps and not the frames asked for.
            Assert.Contains("after 600 frames", LastLine(replayed.Output));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_recording_cut_short_or_not_a_recording_ends_with_status_6_and_the_reason_before_any_window()
    {
        string folder = DesktopProgram.NewTempFolder();
        try
        {
            string cut = Path.Combine(folder, "cut.bsreplay");
            // A header with no steps after it: enough to be recognised as a recording, yet ending
            // too soon, unlike the text file below.
            var bytes = Broadside.Game.Repeticion.Grabacion.CabeceraBytes(new(Broadside.Game.Repeticion.Grabacion.VersionActual, 1, 1, 0, "English", DateTime.Now));
            File.WriteAllBytes(cut, bytes);
            string text = Path.Combine(folder, "notes.txt");
            File.WriteAllText(text, "nothing here");
            // The third path is never created, which covers a missing file.
            foreach (var (path, said) in new[] { (cut, "cut short"), (text, "not a Broadside recording"), (Path.Combine(folder, "none.bsreplay"), "does not exist") })
            {
                var run = DesktopProgram.Run(["--replay", path], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
                Assert.True(run.ExitCode == 6, $"exit code {run.ExitCode}\n{run.Output}");
                Assert.Contains(said, run.Stderr);
                // A complaint about the display would mean that the program looked for a screen
                // before it checked the recording.
                Assert.DoesNotContain("graphical display", run.Output);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
