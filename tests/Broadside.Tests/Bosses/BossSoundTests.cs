/*
 * Synthesises the whole sound bank once, on first use, and checks it against the clip names the
 * game declares and against the expected length and loudness.
 */
using System.Reflection;
using Broadside.Desktop.Audio;
using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Bosses;

public class BossSoundTests
{
    private static readonly Lazy<IReadOnlyDictionary<string, short[]>> Banco =
        new(() => SoundBank.CreateAll().ToDictionary(kv => kv.Key, kv => SoundBank.Samples(kv.Value)));

    [Fact]
    public void Every_clip_the_game_names_is_synthesised()
    {
        // IsLiteral keeps only the const fields, so a name added to Sounds without a clip fails
        // below.
        var nombres = typeof(Sounds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Assert.All passes on an empty list; these two lines prove that the reflection found
        // names.
        Assert.Contains(Sounds.BossCannon, nombres);
        Assert.Contains(Sounds.MusicBoss, nombres);
        Assert.All(nombres, n => Assert.True(Banco.Value.ContainsKey(n), $"no clip '{n}'"));
    }

    // The boss's gun is heavier and longer than the ship's, and the boss tune is a loop of eight 6/8 bars of 1.2 s.
    [Theory]
    [InlineData("bossCannon", 0.9, 0.9)]
    [InlineData("cannon", 0.6, 0.6)]
    [InlineData("musicBoss", 9.6, 9.6)]
    public void The_boss_clips_sound_for_their_length(string clip, double desde, double hasta)
    {
        var s = Banco.Value[clip];
        double segundos = s.Length / (double)SoundBank.SampleRate;
        Assert.InRange(segundos, desde - 0.01, hasta + 0.01);
        // Without the cast Math.Abs would throw on the short -32768. A peak of 8000 is about a
        // quarter of full scale.
        Assert.True(s.Max(v => Math.Abs((int)v)) > 8000, "too quiet to hear");
    }
}
