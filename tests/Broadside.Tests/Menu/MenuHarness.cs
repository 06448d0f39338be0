using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Meta;

namespace Broadside.Tests.Menu;

/// <summary>A headless menu scene with fake services; <see cref="Reiniciar"/> starts it again as the map's return does.</summary>
public sealed class MenuHarness
{
    public MenuHarness(string language = "English", MemoryPreferenceStore? store = null, DateTime? now = null, Action<MemoryPreferenceStore>? prefs = null)
    {
        Prefs = store ?? new MemoryPreferenceStore();
        prefs?.Invoke(Prefs);
        App = new RecordingApplication();
        Clock = new FixedClock(now ?? new DateTime(2026, 4, 10, 18, 0, 0));
        Notifications = new RecordingNotifications();
        Audio = new SilentAudio { Record = true };
        Runtime = new Runtime(FakeServices.Create(Prefs, new FixedLanguage(language), Clock, App, Audio, Ads, Notifications), 1);
        BroadsideGame.Register(Runtime);
        // As the host does at start: both language holders, once the game's state is reset.
        BroadsideGame.SetLanguage(language);
        Scene = Runtime.Scenes.LoadNow(BroadsideGame.MenuScene);
        RunFrames(1);
    }

    public MemoryPreferenceStore Prefs { get; }
    public RecordingApplication App { get; }
    public FixedClock Clock { get; }
    public RecordingNotifications Notifications { get; }
    public InstantRewardedAds Ads { get; } = new();
    public SilentAudio Audio { get; }
    public Runtime Runtime { get; }
    public Scene Scene { get; private set; }

    public GameController Controller => Scene.FindBehaviour<GameController>()!;

    /// <summary>The menu scene starts again (another day, another return from a run).</summary>
    public void Reiniciar(DateTime? now = null)
    {
        if (now != null) Clock.Now = now.Value;
        Scene = Runtime.Scenes.LoadNow(BroadsideGame.MenuScene);
        RunFrames(1);
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Step();
            Scene = Runtime.Scenes.Current!;
        }
    }

    public Entity Find(string path)
    {
        var parts = path.Split('/');
        var e = Scene.FindByName(parts[0]) ?? throw new InvalidOperationException($"no entity '{parts[0]}'");
        for (int i = 1; i < parts.Length; i++) e = e.FindChild(parts[i]) ?? throw new InvalidOperationException($"no child '{parts[i]}' on the way to {path}");
        return e;
    }

    public UiButton Button(string path) => Find(path).GetComponent<UiButton>()!;

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Clicks as a player would, then runs the frame.</summary>
    public bool Click(string path)
    {
        bool clicked = Button(path).Click();
        RunFrames(1);
        return clicked;
    }

    public void Press(InputAction a)
    {
        Runtime.Input.PressAction(a);
        RunFrames(1);
    }

    public UiText Text(string path) => Find(path).GetComponent<UiText>() ?? Find(path).GetComponentInChildren<UiText>()!;

    /// <summary>The claim button of achievement index n.</summary>
    public Entity Reclamar(int n) => Find($"Logro{n + 1}/Reclamar");
    public Entity Sello(int n) => Find($"Logro{n + 1}/Conseguido");
}
