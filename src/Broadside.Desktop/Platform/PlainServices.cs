/*
 * Implements the engine's reminder and sound interfaces without scheduling or playing anything;
 * the state kept is one flag per reminder object and one loop counter per audio object.
 */
using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>No reminders: requests are dropped, and the first one says so on the console.</summary>
public sealed class NoReminders : INotifications
{
    private readonly Action<string> _log;
    private readonly string _reason;
    private bool _said;

    public NoReminders(Action<string> log, string reason = "Reminders are not available on this desktop; none is scheduled.")
    {
        _log = log;
        _reason = reason;
    }

    public void CancelAll() { }
    public void RegisterChannel(string id, string name, string description, int importance) { }

    public void Send(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireTime)
    {
        if (_said) return;
        // Set before logging, so a log callback that throws or calls Send again cannot repeat the
        // message.
        _said = true;
        _log(_reason);
    }
}

/// <summary>No sound device: the game plays into nothing.</summary>
public sealed class NoAudio : IAudioOutput
{
    private int _next;
    public void PlayOneShot(string clip, float volume) { }
    /// <summary>
    /// Increments first, so handles run 1, 2, 3; StopLoop returns none for reuse.
    /// </summary>
    public int PlayLoop(string clip, float volume) => ++_next;
    public void SetLoopVolume(int handle, float volume) { }
    public void StopLoop(int handle) { }
    public void StopAll() { }
}
