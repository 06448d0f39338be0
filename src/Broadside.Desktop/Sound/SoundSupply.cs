using Broadside.Desktop.Audio;
using Broadside.Desktop.Audio.Synthesis;

namespace Broadside.Desktop.Sound;

/// <summary>The game's sounds as the device takes them: the effects whole, the tunes as loops read a piece at a time.</summary>
public sealed record SoundSet(IReadOnlyDictionary<string, byte[]> Effects, IReadOnlyDictionary<string, PcmLoop> Tunes,
    int FromCache, int Rendered, int Damaged);

/// <summary>
/// Gets the sounds ready on a worker once started: first the probe (the first touch of the audio system is the only
/// one that reports a missing device), then each sound from the cache, or synthesised and kept there for next time.
/// The window hands them to the device when they are ready; loops asked for before then start at that moment.
/// </summary>
public sealed class SoundSupply
{
    private readonly SoundCache _cache;
    private readonly Action<string> _log;
    private readonly bool _profile;
    private Task<(SoundSet? Sounds, TimeSpan Took, TimeSpan Probe)>? _work;
    private bool _delivered;

    public SoundSupply(SoundCache cache, Action<string> log, bool profile)
    {
        _cache = cache;
        _log = log;
        _profile = profile;
    }

    public void Start()
    {
        if (_work != null) return;
        _work = Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            if (!AudioProbe.TryInitialize(_log)) return ((SoundSet?)null, watch.Elapsed, watch.Elapsed);
            var probe = watch.Elapsed;
            return (Load(_cache), watch.Elapsed, probe);
        });
    }

    /// <summary>Every sound from the cache where it checks out; the others synthesised and written there.</summary>
    public static SoundSet Load(SoundCache cache)
    {
        Workspace? workspace = null;
        int fromCache = 0, rendered = 0, damaged = 0;
        var effects = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string name in SoundBank.EffectNames)
        {
            var pcm = cache.TryRead(name, out bool bad);
            if (bad) damaged++;
            if (pcm != null) fromCache++;
            else
            {
                pcm = SoundBank.Render(name, workspace ??= SoundBank.NewWorkspace());
                rendered++;
                cache.Write(name, pcm);
            }
            effects[name] = pcm;
        }
        var tunes = new Dictionary<string, PcmLoop>(StringComparer.Ordinal);
        foreach (string name in SoundBank.TuneNames)
        {
            var loop = cache.TryOpen(name, out bool bad);
            if (bad) damaged++;
            if (loop != null) fromCache++;
            else
            {
                var pcm = SoundBank.Render(name, workspace ??= SoundBank.NewWorkspace());
                rendered++;
                // Played from the file just written when it can be; kept in memory only when there is no cache.
                loop = cache.Write(name, pcm) ? cache.TryOpen(name, out _) : null;
                loop ??= PcmLoop.InMemory(pcm);
            }
            tunes[name] = loop;
        }
        return new SoundSet(effects, tunes, fromCache, rendered, damaged);
    }

    /// <summary>Called every frame until it returns true: hands the sounds to the device once they are ready.</summary>
    public bool Deliver(HostAudio audio)
    {
        if (_delivered) return true;
        if (_work == null || !_work.IsCompleted) return false;
        _delivered = true;
        try
        {
            var (sounds, took, probe) = _work.GetAwaiter().GetResult();
            _work = null;
            if (sounds == null)
            {
                audio.Silence();
                return true;
            }
            int loops = audio.AddSounds(sounds.Effects, sounds.Tunes, SoundBank.SampleRate);
            if (_profile)
            {
                long bytes = 0;
                foreach (var clip in sounds.Effects.Values) bytes += clip.Length;
                foreach (var tune in sounds.Tunes.Values) bytes += tune.Bytes;
                _log($"Sound device opened in {probe.TotalMilliseconds:F0} ms; {sounds.Effects.Count + sounds.Tunes.Count} sounds ({bytes / 2.0 / SoundBank.SampleRate:F0} s), "
                    + $"{sounds.FromCache} from the cache, {sounds.Rendered} synthesised, {sounds.Damaged} damaged entries replaced, by {took.TotalMilliseconds:F0} ms "
                    + $"(in the background); {loops} waiting loop(s) started.");
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            audio.Silence();
            _log($"The sounds could not be prepared ({ex.GetType().Name}: {ex.Message}); the game runs silently.");
        }
        return true;
    }
}
