/*
 * Checks HostOptions.Parse from both sides: lines it must accept and lines it must refuse. Each
 * row is split into arguments and parsed. An accepted line must give options and no error, and
 * Describe turns those options into one string that is compared whole, so an option set by mistake
 * fails the test as surely as a missing one. A refused line must give null together with a
 * message.
 */
using Broadside.Desktop;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>The command line: what each option sets, and which lines are refused (the wording of the refusal is free).</summary>
public class HostOptionsTests
{
    /// <summary>The options that differ from a bare start (full screen, world 1, ship 0, system language, clock seed, no end).</summary>
    private static string Describe(HostOptions o)
    {
        // The parts come in a fixed order whatever the order on the line, so expected strings must
        // follow it: "--continue --autopilot --windowed" is described as "windowed continue
        // autopilot".
        var parts = new List<string>();
        if (o.Windowed) parts.Add("windowed");
        if (o.Continue) parts.Add("continue");
        if (o.Autopilot) parts.Add("autopilot");
        if (o.Help) parts.Add("help");
        if (o.Language != null) parts.Add("lang=" + o.Language);
        // Seed and Frames are null when not given, so "--seed 0" still shows as "seed=0". World
        // and Ship are compared with their defaults instead, which is why "--world 1" describes as
        // nothing.
        if (o.Seed is { } seed) parts.Add("seed=" + seed);
        if (o.Frames is { } frames) parts.Add("frames=" + frames);
        if (o.ScreenshotPath != null) parts.Add("screenshot=" + o.ScreenshotPath);
        if (o.World != 1) parts.Add("world=" + o.World);
        if (o.Ship != 0) parts.Add("ship=" + o.Ship);
        return string.Join(' ', parts);
    }

    /// <summary>
    /// There is no quoting as in a shell: a row cannot hold an argument with a space in it.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// An unknown two-letter language such as "zz" is accepted and becomes English, while an
    /// unknown word such as "Klingon" is refused below. Only the first "=" parts a name from its
    /// value, so "/tmp/a=b.png" arrives whole.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--windowed", "windowed")]
    [InlineData("--continue --autopilot --windowed", "windowed continue autopilot")]
    [InlineData("--help", "help")]
    [InlineData("-h", "help")]
    [InlineData("--lang es", "lang=Spanish")]
    [InlineData("--lang=en", "lang=English")]
    [InlineData("--lang en_GB", "lang=English")]
    [InlineData("--lang SPANISH", "lang=Spanish")]
    [InlineData("--lang fr", "lang=French")]
    [InlineData("--lang zz", "lang=English")]
    [InlineData("--seed 42", "seed=42")]
    [InlineData("--seed=-7", "seed=-7")]
    [InlineData("--seed 0", "seed=0")]
    [InlineData("--frames 1", "frames=1")]
    [InlineData("--frames=600", "frames=600")]
    [InlineData("--world 1", "")]
    [InlineData("--world 2", "world=2")]
    [InlineData("--ship 9", "ship=9")]
    [InlineData("--ship=3", "ship=3")]
    [InlineData("--screenshot out.png", "screenshot=out.png")]
    [InlineData("--screenshot=/tmp/a=b.png", "screenshot=/tmp/a=b.png")]
    [InlineData("--windowed --frames 120 --screenshot s.png --seed 1 --world 2 --ship 4",
        "windowed seed=1 frames=120 screenshot=s.png world=2 ship=4")]
    public void A_good_line_sets_exactly_its_options(string line, string expected)
    {
        var o = HostOptions.Parse(Split(line), out string? error);
        // Checked before the error, so that a refused row fails with the parser's own message.
        Assert.True(o != null, $"'{line}' was refused: {error}");
        Assert.Null(error);
        Assert.Equal(expected, Describe(o!));
    }

    /// <summary>
    /// One bad option refuses the whole line, wherever it stands: "--windowed --world 5" gives no
    /// options at all, not a windowed game in world 1.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--frames -3")]
    [InlineData("--frames abc")]
    [InlineData("--frames 2.5")]
    [InlineData("--frames 99999999999")]
    [InlineData("--seed")]
    [InlineData("--seed x1")]
    [InlineData("--seed 99999999999")]
    [InlineData("--world 0")]
    [InlineData("--world 3")]
    [InlineData("--world two")]
    [InlineData("--ship 10")]
    [InlineData("--ship -1")]
    [InlineData("--ship")]
    [InlineData("--lang")]
    [InlineData("--lang e1")]
    [InlineData("--lang Klingon42")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot=")]
    [InlineData("--bogus")]
    [InlineData("windowed")]
    [InlineData("--windowed --world 5")]
    [InlineData("--world 5 --windowed")]
    [InlineData("--no-shake=yes", "--no-shake")]
    [InlineData("--screenshot --windowed", "--windowed")]
    [InlineData("--frames 5 --screenshot --autopilot", "file path")]
    [InlineData("--lang Klingon", "Spanish, English, French")]
    [InlineData("--lang Elvish", "Spanish, English, French")]
    public void A_bad_line_is_refused_with_a_message(string line, string said = "")
    {
        var o = HostOptions.Parse(Split(line), out string? error);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error), $"'{line}' was refused without a message");
        // Only rows with a second argument ask for particular words, such as the option that stood
        // where a file path was due; the others need just some message.
        Assert.Contains(said, error);
    }
}
