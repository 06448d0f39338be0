/*
 * Stands in for the host's services in tests, wholly in memory and without waiting. The recording
 * fakes store the calls made to them for a test to read afterwards, while the language, clock and
 * advert fakes are steered through their settable properties. FakeServices.Create gathers them
 * into the Services object a headless run needs. Callbacks and events run inside the call that
 * causes them, so their effects are visible as soon as it returns.
 */
using Broadside.Engine;

namespace Broadside.Testing;

/// <summary>A fixed language name.</summary>
public sealed class FixedLanguage : ISystemLanguage
{
    public FixedLanguage(string name) => Name = name;
    public string Name { get; set; }
}

/// <summary>A clock that only moves when told.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime now) => Now = now;
    public DateTime Now { get; set; }
}

/// <summary>Remembers application requests instead of acting on them.</summary>
public sealed class RecordingApplication : IApplication
{
    /// <summary>
    /// Stays true once Quit has been called; only a new instance starts from false again.
    /// </summary>
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public List<string> LogLines { get; } = new();
    /// <summary>
    /// Null until the first request, then the latest one only.
    /// </summary>
    public (int Width, int Height, bool FullScreen)? Resolution { get; private set; }

    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void SetResolution(int width, int height, bool fullScreen) => Resolution = (width, height, fullScreen);
    public void Log(string message) => LogLines.Add(message);
}

/// <summary>Plays nothing, remembers what would have played.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private int _next;
    public List<string> Played { get; } = new();
    /// <summary>
    /// Off at first, so Played stays empty until a test sets this. One-shots and loops then share
    /// that list in call order, without their volumes.
    /// </summary>
    public bool Record { get; set; }

    public void PlayOneShot(string clip, float volume)
    {
        if (Record) Played.Add(clip);
    }

    public int PlayLoop(string clip, float volume)
    {
        if (Record) Played.Add(clip);
        // Handles count up from 1 even when nothing is recorded: the first loop gets 1, the second
        // 2.
        return ++_next;
    }

    public void SetLoopVolume(int handle, float volume) { }
    public void StopLoop(int handle) { }
    public void StopAll() { }
}

/// <summary>
/// Rewarded videos that load at once and, when shown, reward (or are closed early, with <see cref="RewardOnShow"/>
/// false) as configured; with <see cref="FailLoads"/> no load ever completes.
/// </summary>
public sealed class InstantRewardedAds : IRewardedAds
{
    public bool Initialized { get; private set; }
    public bool RewardOnShow { get; set; } = true;
    public bool FailLoads { get; set; }
    public List<InstantVideo> Videos { get; } = new();

    public void Initialize(Action onComplete)
    {
        // Set before the callback, so code run by onComplete already sees the service as
        // initialised.
        Initialized = true;
        onComplete();
    }

    public IRewardedVideo Create(string unitId)
    {
        var v = new InstantVideo(this, unitId);
        // Kept in order of creation, so a test can reach a video that the game made for itself.
        Videos.Add(v);
        return v;
    }

    public sealed class InstantVideo : IRewardedVideo
    {
        /// <summary>
        /// The owner is kept rather than its settings, so changing RewardOnShow or FailLoads also
        /// affects videos already created.
        /// </summary>
        private readonly InstantRewardedAds _owner;
        internal InstantVideo(InstantRewardedAds owner, string unitId) { _owner = owner; UnitId = unitId; }
        public string UnitId { get; }
        public bool IsLoaded { get; private set; }
        public int ShowCount { get; private set; }
        public event Action? Rewarded;
        public event Action? Closed;
        /// <summary>
        /// FailLoads is read at this moment: setting it later leaves a loaded video loaded, but a
        /// further Load then clears IsLoaded. No event tells of either result.
        /// </summary>
        public void Load() => IsLoaded = !_owner.FailLoads;
        public void Show()
        {
            // Showing an unloaded video raises no event and is not counted, so Load, Show, Show
            // leaves ShowCount at 1 unless a handler loads it again in between.
            if (!IsLoaded) return;
            ShowCount++;
            // Cleared before the events, so a handler that calls Load for the next showing does
            // not have its result overwritten.
            IsLoaded = false;
            // The reward comes before the closing; with RewardOnShow false, Closed is raised
            // alone.
            if (_owner.RewardOnShow) Rewarded?.Invoke();
            Closed?.Invoke();
        }
    }
}

/// <summary>Keeps notifications in a list.</summary>
public sealed class RecordingNotifications : INotifications
{
    /// <summary>
    /// Entries stay here whatever their FireTime, since nothing compares it with a clock; only
    /// CancelAll removes them, and it leaves Channels as it was.
    /// </summary>
    public List<(string Channel, string Title, string Text, DateTime FireTime)> Pending { get; } = new();
    public List<string> Channels { get; } = new();

    public void CancelAll() => Pending.Clear();
    public void RegisterChannel(string id, string name, string description, int importance) => Channels.Add(id);
    public void Send(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireTime)
        => Pending.Add((channelId, title, text, fireTime));
}

/// <summary>Services for a headless run: the fakes above wherever the caller gives nothing.</summary>
public static class FakeServices
{
    /// <summary>
    /// Each call makes new fakes for the arguments left null, so separate runs share nothing by
    /// default. To inspect or steer a fake, create it first and pass it in; passing the same
    /// preference store to two calls carries saved values from one run to the next.
    /// </summary>
    public static Services Create(
        IPreferenceStore? preferences = null,
        ISystemLanguage? language = null,
        IClock? clock = null,
        IApplication? application = null,
        IAudioOutput? audio = null,
        IRewardedAds? ads = null,
        INotifications? notifications = null,
        IHostSettings? settings = null)
        => new(
            preferences ?? new MemoryPreferenceStore(),
            language ?? new FixedLanguage("English"),
            clock ?? new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0)),
            application ?? new RecordingApplication(),
            audio ?? new SilentAudio(),
            ads ?? new InstantRewardedAds(),
            notifications ?? new RecordingNotifications())
        {
            Settings = settings ?? new MemoryHostSettings(),
        };
}
