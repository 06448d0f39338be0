namespace Broadside.Engine;

/// <summary>The host's sound output. Clips are named; unknown names play nothing.</summary>
public interface IAudioOutput
{
    void PlayOneShot(string clip, float volume);
    /// <summary>Starts a looping clip and returns a handle to stop it.</summary>
    int PlayLoop(string clip, float volume);
    void SetLoopVolume(int handle, float volume);
    void StopLoop(int handle);
    void StopAll();
}

/// <summary>A sound on an entity. Disabled sources play nothing.</summary>
public sealed class AudioSource : Component
{
    private int _loopHandle;

    public string Clip { get; set; } = "";
    public bool Enabled { get; set; } = true;
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    public bool IsPlayingLoop => _loopHandle != 0;

    public void Play()
    {
        if (!Enabled || Clip.Length == 0 || !Entity.ActiveInHierarchy) return;
        var audio = Entity.Scene.Runtime.Services.Audio;
        if (Loop)
        {
            if (_loopHandle != 0) audio.StopLoop(_loopHandle);
            _loopHandle = audio.PlayLoop(Clip, Volume);
        }
        else audio.PlayOneShot(Clip, Volume);
    }

    public void Stop()
    {
        if (_loopHandle == 0) return;
        Entity.Scene.Runtime.Services.Audio.StopLoop(_loopHandle);
        _loopHandle = 0;
    }

    internal override void Destroyed() => Stop();
}
