using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;

namespace Broadside.Tests.Smoke;

/// <summary>The real program in a window, played with the keyboard only (xdotool types into the window).</summary>
public class MenuWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void Keyboard_only_from_the_menu_into_world_1_back_to_the_menu_and_out_through_the_exit_question()
    {
        Skip.IfNot(TracedWindow.CanDrive, "needs Xvfb and xdotool: the keyboard cannot be driven.");
        using var g = new TracedWindow(["--lang", "en", "--seed", "3"]);
        g.Open("Main Menu");

        // Enter presses the focused play button; the world choice opens with world 1 focused.
        g.Key("Return");
        Assert.Equal("BtnPlay", g.NextClick());
        Assert.Equal("Panel/BotonMundo1", g.NextFocus());
        g.Key("Return");
        int mundo = Frame(g.Wait("click BotonMundo1"));
        // The loading panel holds for four seconds, then the map.
        int mapa = Frame(g.Wait("scene Map1"));
        Assert.InRange(mapa - mundo, 239, 241);

        // Escape pauses; right moves from resume to the return button; Enter goes back to the menu.
        g.Key("Escape");
        g.Wait("click BotonPausa");
        g.Wait("focus Panel/Resume");
        g.Key("Right");
        g.NextFocus();
        g.Key("Return");
        Assert.Equal("MainMenu", g.NextClick());
        g.Wait("scene Main Menu");

        // Escape on the main panel asks with Back focused; left reaches the exit button, whose Enter quits.
        g.Wait("focus Interfaz/BtnPlay");
        g.Key("Escape");
        g.Wait("focus Panel/Atras");
        g.Key("Left");
        g.NextFocus();
        g.Key("Return");
        Assert.Equal("Salir", g.NextClick());
        Assert.True(g.Exited(TracedWindow.Limit), "the program did not quit\n" + g.All);
        Assert.True(g.ExitCode == 0, $"exit code {g.ExitCode}\n{g.All}");
    }

    private static int Frame(System.Text.RegularExpressions.Match m) =>
        int.Parse(System.Text.RegularExpressions.Regex.Match(m.Value, @"trace frame (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    [SkippableFact]
    public void Without_a_notification_service_the_program_says_once_that_there_is_no_reminder()
    {
        Skip.If(!HasDisplay, "No X display (DISPLAY is not set): run under xvfb-run to start the window.");
        string empty = DesktopProgram.NewTempFolder();
        try
        {
            // An empty PATH: neither systemd-run nor notify-send can be found.
            var run = DesktopProgram.Run(["--windowed", "--frames", "30"], new Dictionary<string, string?>
            {
                ["BROADSIDE_REMINDER"] = null,
                ["PATH"] = empty,
            });
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Single(Regex.Matches(run.Stderr, "no reminder notification"));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
