using Broadside.Desktop.Platform;
using Broadside.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Broadside.Desktop.Sound;

/// <summary>Opens the sound device once at start-up; the game runs silently when there is none.</summary>
public static class AudioProbe
{
    /// <summary>Must run before anything else touches audio: the first failure is the only loud one.</summary>
    public static bool TryInitialize(Action<string> log)
    {
        try
        {
            SoundEffect.Initialize();
            return true;
        }
        catch (NoAudioHardwareException ex)
        {
            log($"No sound device ({ex.Message}); the game runs silently.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or InvalidOperationException)
        {
            log($"Sound is unavailable ({ex.GetType().Name}: {ex.Message}); the game runs silently.");
        }
        return false;
    }
}

/// <summary>
/// Plays the synthesised clips through MonoGame: one-shots from a small pool of instances per clip (the oldest is
/// cut when the pool is busy), loops as their own instances behind integer handles.
/// </summary>
public sealed class HostAudio : IAudioOutput, IDisposable
{
    public const int MaxVoicesPerClip = 6;

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SoundEffectInstance> _loops = new();
    private readonly List<int> _loopHandles = new();
    // Loops asked for before their clips exist (the synthesiser still running): started when the clips arrive.
    private readonly Dictionary<int, (string Clip, float Volume)> _waitingLoops = new();
    private int _nextHandle;
    private readonly Dictionary<string, PcmLoop> _tunes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Stream> _streams = new();
    private int _sampleRate = Audio.SoundBank.SampleRate;

    private sealed class Clip
    {
        public required SoundEffect Effect;
        public readonly SoundEffectInstance?[] Voices = new SoundEffectInstance?[MaxVoicesPerClip];
        public int Next;
    }

    /// <summary>
    /// Adds sound effects made from mono 16-bit little-endian PCM (a clip of the same name is replaced); returns how
    /// many loops that were waiting for them started. The device copies the samples: nothing here keeps them.
    /// </summary>
    public int AddClips(IReadOnlyDictionary<string, byte[]> samples, int sampleRate)
        => AddSounds(samples, new Dictionary<string, PcmLoop>(), sampleRate);

    /// <summary>
    /// Adds the effects (kept whole by the device) and the tunes (streamed from their loops as they play); returns how
    /// many loops that were waiting for them started.
    /// </summary>
    public int AddSounds(IReadOnlyDictionary<string, byte[]> samples, IReadOnlyDictionary<string, PcmLoop> tunes, int sampleRate)
    {
        _sampleRate = sampleRate;
        foreach (var kv in tunes)
        {
            if (_tunes.Remove(kv.Key, out var oldTune)) oldTune.Dispose();
            _tunes[kv.Key] = kv.Value;
        }
        foreach (var kv in samples)
        {
            var bytes = kv.Value;
            if (_clips.Remove(kv.Key, out var old))
            {
                foreach (var voice in old.Voices) voice?.Dispose();
                old.Effect.Dispose();
            }
            _clips[kv.Key] = new Clip { Effect = new SoundEffect(bytes, sampleRate, AudioChannels.Mono) { Name = kv.Key } };
        }
        int started = 0;
        foreach (var kv in _waitingLoops)
        {
            if (_tunes.TryGetValue(kv.Value.Clip, out var t)) { if (StartStream(kv.Key, t, kv.Value.Volume)) started++; }
            else if (_clips.TryGetValue(kv.Value.Clip, out var c) && StartLoop(kv.Key, c, kv.Value.Volume)) started++;
        }
        _waitingLoops.Clear();
        return started;
    }

    private bool _silent;

    /// <summary>There is no sound device (or the sounds could not be made): nothing will arrive, so no loop waits.</summary>
    public void Silence()
    {
        _silent = true;
        _waitingLoops.Clear();
    }

    /// <summary>True once clips have been added.</summary>
    public bool Ready => _clips.Count > 0 || _tunes.Count > 0;

    public IReadOnlyCollection<string> ClipNames => _clips.Keys;

    /// <summary>How many bytes a playing streamed loop has handed the device so far (0 for any other handle).</summary>
    public long Streamed(int handle) => _streams.TryGetValue(handle, out var s) ? s.Fed : 0;

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public void PlayOneShot(string clip, float volume)
    {
        if (!_clips.TryGetValue(clip, out var c)) return;
        float v = Clamp(volume);
        if (v <= 0f) return;
        // A free voice if there is one; otherwise the oldest is cut short.
        int slot = -1;
        for (int i = 0; i < MaxVoicesPerClip; i++)
        {
            var voice = c.Voices[i];
            if (voice == null || voice.State == SoundState.Stopped) { slot = i; break; }
        }
        if (slot < 0) slot = c.Next;
        c.Next = (slot + 1) % MaxVoicesPerClip;
        var instance = c.Voices[slot] ??= c.Effect.CreateInstance();
        instance.Stop();
        instance.Volume = v;
        try { instance.Play(); }
        catch (InstancePlayLimitException) { /* every OpenAL source is busy: this shot stays silent */ }
    }

    public int PlayLoop(string clip, float volume)
    {
        int handle = ++_nextHandle;
        if (_tunes.TryGetValue(clip, out var t)) StartStream(handle, t, volume);
        else if (_clips.TryGetValue(clip, out var c)) StartLoop(handle, c, volume);
        else if (!Ready && !_silent) _waitingLoops[handle] = (clip, volume);
        return handle;
    }

    private bool StartLoop(int handle, Clip c, float volume)
    {
        var instance = c.Effect.CreateInstance();
        instance.IsLooped = true;
        instance.Volume = Clamp(volume);
        try { instance.Play(); }
        catch (InstancePlayLimitException) { instance.Dispose(); return false; }
        _loops[handle] = instance;
        _loopHandles.Add(handle);
        return true;
    }

    private bool StartStream(int handle, PcmLoop tune, float volume)
    {
        var stream = new Stream(tune, _sampleRate);
        stream.Instance.Volume = Clamp(volume);
        try { stream.Start(); }
        catch (InstancePlayLimitException) { stream.Instance.Dispose(); return false; }
        _loops[handle] = stream.Instance;
        _streams[handle] = stream;
        _loopHandles.Add(handle);
        return true;
    }

    /// <summary>
    /// One playing tune: a few short buffers queued on the device, each refilled from the loop when the device has
    /// played it (on the game thread, from the framework's update), through one reused piece of memory.
    /// </summary>
    private sealed class Stream
    {
        // A quarter of a second a buffer, three queued: a stall of most of a second still finds music queued.
        private const int Buffers = 3;
        private readonly PcmLoop _tune;
        private readonly byte[] _piece;
        private long _at;

        public Stream(PcmLoop tune, int sampleRate)
        {
            _tune = tune;
            _piece = new byte[sampleRate / 4 * 2];
            Instance = new DynamicSoundEffectInstance(sampleRate, AudioChannels.Mono);
            Instance.BufferNeeded += (_, _) => Feed();
        }

        public DynamicSoundEffectInstance Instance { get; }
        public long Fed { get; private set; }

        public void Start()
        {
            for (int i = 0; i < Buffers; i++) Feed();
            Instance.Play();
        }

        private void Feed()
        {
            if (Instance.IsDisposed) return;
            while (Instance.PendingBufferCount < Buffers)
            {
                _tune.Fill(_piece, ref _at);
                // Offset 0 and the whole array: the device copies it at once, so the one piece serves every buffer.
                Instance.SubmitBuffer(_piece);
                Fed += _piece.Length;
            }
        }
    }

    public void SetLoopVolume(int handle, float volume)
    {
        if (_loops.TryGetValue(handle, out var instance)) instance.Volume = Clamp(volume);
        else if (_waitingLoops.TryGetValue(handle, out var w)) _waitingLoops[handle] = (w.Clip, volume);
    }

    public void StopLoop(int handle)
    {
        _waitingLoops.Remove(handle);
        if (!_loops.Remove(handle, out var instance)) return;
        _streams.Remove(handle);
        _loopHandles.Remove(handle);
        // Closing the window takes the device down with every instance: what is already gone needs no stopping.
        if (instance.IsDisposed) return;
        instance.Stop();
        instance.Dispose();
    }

    public void StopAll()
    {
        _waitingLoops.Clear();
        for (int i = _loopHandles.Count - 1; i >= 0; i--) StopLoop(_loopHandles[i]);
        foreach (var c in _clips.Values)
            foreach (var voice in c.Voices)
                voice?.Stop();
    }

    public void Dispose()
    {
        StopAll();
        foreach (var c in _clips.Values)
        {
            foreach (var voice in c.Voices) voice?.Dispose();
            c.Effect.Dispose();
        }
        _clips.Clear();
        foreach (var t in _tunes.Values) t.Dispose();
        _tunes.Clear();
    }
}
