using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>
/// The reminder behind the player's switch: while it is off nothing is scheduled, and turning it off cancels the
/// reminder already waiting. Turning it on again schedules from the next visit of the menu.
/// </summary>
public sealed class SwitchedReminders : INotifications
{
    private readonly INotifications _inner;
    private readonly Func<bool> _on;

    public SwitchedReminders(INotifications inner, Func<bool> on)
    {
        _inner = inner;
        _on = on;
    }

    /// <summary>Called when the switch changes.</summary>
    public void Switched(bool on)
    {
        if (!on) _inner.CancelAll();
    }

    public void CancelAll() => _inner.CancelAll();

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        if (_on()) _inner.RegisterChannel(id, name, description, importance);
    }

    public void Send(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireTime)
    {
        if (_on()) _inner.Send(channelId, title, text, smallIcon, largeIcon, fireTime);
    }
}
