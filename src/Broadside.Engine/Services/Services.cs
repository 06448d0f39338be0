namespace Broadside.Engine;

/// <summary>The platform services a game uses; the host supplies every one, tests supply fakes.</summary>
public sealed class Services
{
    public Services(
        IPreferenceStore preferences,
        ISystemLanguage language,
        IClock clock,
        IApplication application,
        IAudioOutput audio,
        IRewardedAds ads,
        INotifications notifications)
    {
        Preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        Language = language ?? throw new ArgumentNullException(nameof(language));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Application = application ?? throw new ArgumentNullException(nameof(application));
        Audio = audio ?? throw new ArgumentNullException(nameof(audio));
        Ads = ads ?? throw new ArgumentNullException(nameof(ads));
        Notifications = notifications ?? throw new ArgumentNullException(nameof(notifications));
    }

    /// <summary>The host's own settings (window, volumes, keys); in memory unless the host gives its own.</summary>
    public IHostSettings Settings { get; init; } = new MemoryHostSettings();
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
