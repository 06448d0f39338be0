using Broadside.Desktop.Audio;
using Broadside.Desktop.Sound;
using Microsoft.Xna.Framework;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>A tune plays as a stream the device keeps asking for (checked against OpenAL's null device, which plays in real time).</summary>
public class HostAudioStreamTests
{
    [SkippableFact]
    public void A_loop_asked_for_before_the_sounds_starts_when_they_come_and_the_device_keeps_being_fed()
    {
        Skip.If(!AudioProbe.TryInitialize(_ => { }), "no sound device, not even OpenAL's null one (ALSOFT_DRIVERS=null)");
        var pcm = SoundBank.Render("musicBoss");
        using var audio = new HostAudio();
        int handle = audio.PlayLoop("musicBoss", 0.5f);
        Assert.Equal(0, audio.Streamed(handle));

        int started = audio.AddSounds(new Dictionary<string, byte[]>(), new Dictionary<string, PcmLoop> { ["musicBoss"] = PcmLoop.InMemory(pcm) }, SoundBank.SampleRate);
        Assert.Equal(1, started);
        long queued = audio.Streamed(handle);
        // A few short buffers queued, never the whole tune.
        Assert.InRange(queued, 1, pcm.Length / 4);

        // The framework's update hands the stream what the device has played.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (audio.Streamed(handle) < queued + pcm.Length / 8 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            FrameworkDispatcher.Update();
            Thread.Sleep(16);
        }
        Assert.True(audio.Streamed(handle) >= queued + pcm.Length / 8, $"only {audio.Streamed(handle)} bytes fed in {clock.Elapsed.TotalSeconds:F0} s");

        audio.StopLoop(handle);
        Assert.Equal(0, audio.Streamed(handle));
    }
}
