using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>
/// The desktop's rewarded videos: no ad network, but a short sponsor break drawn by the window. A video counts as
/// loaded a moment after its load; shown, it runs a countdown with the game frozen under it. Waiting to the end
/// reports the reward once, and closing reports the close; closing before the end reports only the close. Every
/// event is raised from <see cref="Tick"/> or <see cref="Close"/>, which the window calls between frames on the
/// main thread.
/// </summary>
public sealed class SponsorBreakAds : IRewardedAds
{
    public const float LoadSeconds = 0.6f;
    public const float BreakSeconds = 5f;

    private readonly bool _failLoads;
    private readonly List<Video> _loading = new();

    /// <param name="failLoads">No load ever completes (to see the game's handling of a missing video).</param>
    public SponsorBreakAds(bool failLoads = false) => _failLoads = failLoads;

    /// <summary>The break on screen, or null.</summary>
    public Video? Showing { get; private set; }

    public void Initialize(Action onComplete) => onComplete();

    public IRewardedVideo Create(string unitId) => new Video(this, unitId);

    /// <summary>Advances the loads and the break on screen by one frame's time.</summary>
    public void Tick(float dt)
    {
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            var v = _loading[i];
            v.LoadLeft -= dt;
            if (v.LoadLeft > 0f) continue;
            v.IsLoaded = true;
            _loading.RemoveAt(i);
        }
        var s = Showing;
        if (s == null || s.Earned) return;
        s.Remaining = MathF.Max(0f, s.Remaining - dt);
        if (s.Remaining > 0f) return;
        s.Earned = true;
        s.RaiseRewarded();
    }

    /// <summary>The player closes the break, watched to the end or not.</summary>
    public void Close()
    {
        var s = Showing;
        if (s == null) return;
        Showing = null;
        s.RaiseClosed();
    }

    public sealed class Video : IRewardedVideo
    {
        private readonly SponsorBreakAds _owner;

        internal Video(SponsorBreakAds owner, string unitId)
        {
            _owner = owner;
            UnitId = unitId;
        }

        public string UnitId { get; }
        public bool IsLoaded { get; internal set; }
        internal float LoadLeft;

        /// <summary>Seconds of the countdown still to run.</summary>
        public float Remaining { get; internal set; }

        /// <summary>The countdown has run out and the reward was reported.</summary>
        public bool Earned { get; internal set; }

        public event Action? Rewarded;
        public event Action? Closed;

        public void Load()
        {
            if (_owner._failLoads || IsLoaded || _owner._loading.Contains(this)) return;
            LoadLeft = LoadSeconds;
            _owner._loading.Add(this);
        }

        public void Show()
        {
            if (!IsLoaded || _owner.Showing != null) return;
            IsLoaded = false;
            Remaining = BreakSeconds;
            Earned = false;
            _owner.Showing = this;
        }

        internal void RaiseRewarded() => Rewarded?.Invoke();
        internal void RaiseClosed() => Closed?.Invoke();
    }
}
