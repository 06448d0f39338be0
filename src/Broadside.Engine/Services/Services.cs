namespace Broadside.Engine;

/// <summary>The platform services a game uses; the host supplies real ones, tests supply fakes.</summary>
public sealed class Services
{
    public Services(
        IPreferenceStore? preferences = null,
        ISystemLanguage? language = null,
        IClock? clock = null,
        IApplication? application = null,
        IAudioOutput? audio = null,
        IRewardedAds? ads = null,
        INotifications? notifications = null)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        Language = language ?? new FixedLanguage("English");
        Clock = clock ?? new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0));
        Application = application ?? new RecordingApplication();
        Audio = audio ?? new SilentAudio();
        Ads = ads ?? new InstantRewardedAds();
        Notifications = notifications ?? new RecordingNotifications();
    }

    public IPreferenceStore Preferences { get; }
    public ISystemLanguage Language { get; }
    public IClock Clock { get; }
    public IApplication Application { get; }
    public IAudioOutput Audio { get; }
    public IRewardedAds Ads { get; }
    public INotifications Notifications { get; }
}

/// <summary>The device's system language, named in English as a language list spells it ("Spanish", "English").</summary>
public interface ISystemLanguage
{
    string Name { get; }
}

/// <summary>Local date and time.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>Application-level requests: quit, open a page, screen mode, the debug log.</summary>
public interface IApplication
{
    void Quit();
    void OpenUrl(string url);
    void SetResolution(int width, int height, bool fullScreen);
    void Log(string message);
}

/// <summary>A rewarded video for one ad unit.</summary>
public interface IRewardedVideo
{
    string UnitId { get; }
    bool IsLoaded { get; }
    /// <summary>Raised when the viewer has earned the reward.</summary>
    event Action? Rewarded;
    /// <summary>Raised when the video is closed, earned or not.</summary>
    event Action? Closed;
    void Load();
    void Show();
}

/// <summary>The rewarded-video service.</summary>
public interface IRewardedAds
{
    void Initialize(Action onComplete);
    IRewardedVideo Create(string unitId);
}

/// <summary>Local notifications.</summary>
public interface INotifications
{
    void CancelAll();
    void RegisterChannel(string id, string name, string description, int importance);
    void Send(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireTime);
}
