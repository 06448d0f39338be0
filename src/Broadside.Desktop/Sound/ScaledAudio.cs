/*
 * Multiplies each volume by the music or effects level before passing it to the wrapped output,
 * keeping loops' unscaled volumes by handle so a later music change reaches those already playing.
 */
using Broadside.Engine;

namespace Broadside.Desktop.Sound;

/// <summary>The player's volumes over the game's own: loops are the music, one-shots the effects.</summary>
public sealed class ScaledAudio : IAudioOutput
{
    private readonly IAudioOutput _inner;
    private readonly Dictionary<int, float> _loopVolumes = new();
    private float _music = 1f, _effects = 1f;

    public ScaledAudio(IAudioOutput inner) => _inner = inner;

    public float MusicVolume
    {
        get => _music;
        set
        {
            // NaN and infinities become 1 first, because Math.Clamp lets NaN through. Loops are
            // rescaled from their stored volume, so going to 0 and back to 1 returns a 0.5 loop to
            // 0.5.
            _music = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            foreach (var kv in _loopVolumes) _inner.SetLoopVolume(kv.Key, kv.Value * _music);
        }
    }

    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public void PlayOneShot(string clip, float volume) => _inner.PlayOneShot(clip, volume * _effects);

    public int PlayLoop(string clip, float volume)
    {
        int h = _inner.PlayLoop(clip, volume * _music);
        _loopVolumes[h] = volume;
        return h;
    }

    public void SetLoopVolume(int handle, float volume)
    {
        // An unknown handle is forwarded but not stored, so a stopped loop gains no new entry.
        if (_loopVolumes.ContainsKey(handle)) _loopVolumes[handle] = volume;
        _inner.SetLoopVolume(handle, volume * _music);
    }

    public void StopLoop(int handle)
    {
        _loopVolumes.Remove(handle);
        _inner.StopLoop(handle);
    }

    public void StopAll()
    {
        _loopVolumes.Clear();
        _inner.StopAll();
    }
}
