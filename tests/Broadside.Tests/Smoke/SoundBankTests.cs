/*
 * Checks the synthesised sounds as 16-bit samples, without playing them. Clips is built once and
 * shared by the tests, keyed by clip name. Nombres makes one case for each public constant of
 * Sounds, so a newly added name is tested with no change here.
 */
using System.Reflection;
using Broadside.Desktop.Audio;
using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Smoke;

public class SoundBankTests
{
    private static readonly IReadOnlyDictionary<string, short[]> Clips =
        SoundBank.CreateAll().ToDictionary(kv => kv.Key, kv => SoundBank.Samples(kv.Value));

    public static TheoryData<string> Nombres()
    {
        var data = new TheoryData<string>();
        // Only constants count, and each must be a string for the cast to hold.
        foreach (var f in typeof(Sounds).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral) data.Add((string)f.GetValue(null)!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Nombres))]
    public void Every_clip_the_game_names_is_synthesised_and_audible(string nombre)
    {
        Assert.True(Clips.TryGetValue(nombre, out var pcm), $"no clip \"{nombre}\"");
        int pico = 0;
        // Widened to int first, because Math.Abs throws on the short -32768.
        foreach (short s in pcm!) pico = Math.Max(pico, Math.Abs((int)s));
        // Normalised well above silence and below the rail.
        Assert.InRange(pico, 8000, 32000);
    }

    [Theory]
    [InlineData("ram", 0.5, 1.0)]
    [InlineData("bite", 0.3, 0.7)]
    public void The_ram_and_the_bite_are_short_effects(string nombre, double desde, double hasta)
    {
        // Samples over rate gives seconds: half of SampleRate is 0.5.
        double segundos = Clips[nombre].Length / (double)SoundBank.SampleRate;
        Assert.InRange(segundos, desde, hasta);
        // They end in silence, with no click at the cut.
        Assert.InRange(Math.Abs((int)Clips[nombre][^1]), 0, 200);
    }
}
