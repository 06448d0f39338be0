using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>The run state is static: every test that loads the map scene runs in this one collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PartidaCollection
{
    public const string Name = "Partida";
}

/// <summary>A headless map scene with fake services.</summary>
public sealed class Harness
{
    public Harness(int world = 1, int ship = 0, string language = "English", int seed = 1, Action<MemoryPreferenceStore>? prefs = null, MemoryPreferenceStore? store = null, IHostSettings? settings = null)
    {
        Prefs = store ?? new MemoryPreferenceStore();
        BroadsideGame.PrepareNewRun(Prefs, world, ship);
        prefs?.Invoke(Prefs);
        App = new RecordingApplication();
        Audio = new SilentAudio { Record = true };
        Ads = new InstantRewardedAds();
        Runtime = new Runtime(FakeServices.Create(Prefs, new FixedLanguage(language), application: App, audio: Audio, ads: Ads, settings: settings), seed);
        BroadsideGame.Register(Runtime);
        // As the host does at start: both language holders.
        BroadsideGame.SetLanguage(language);
        Scene = Runtime.Scenes.LoadNow(BroadsideGame.MapScene);
    }

    public MemoryPreferenceStore Prefs { get; }
    public RecordingApplication App { get; }
    public SilentAudio Audio { get; }
    public InstantRewardedAds Ads { get; }
    public Runtime Runtime { get; }
    public Scene Scene { get; private set; }

    public Controller Controller => Scene.FindBehaviour<Controller>()!;
    public Jugador Jugador => Scene.FindBehaviour<Jugador>()!;
    public Entity Player => Jugador.Entity;
    public Joystick Joystick => Scene.FindByName("Joystick")!.GetComponent<Joystick>()!;

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Step();
            Scene = Runtime.Scenes.Current!;
        }
    }

    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrames(1);
        }
        return condition();
    }

    /// <summary>Closes a reward chest without taking anything (tests that only move the round along).</summary>
    public void CerrarCofre()
    {
        var cofre = Controller.obj;
        if (cofre == null || !cofre.ActiveSelf) return;
        cofre.SetActive(false);
        Controller.pausa = false;
    }

    /// <summary>Ends the current round at once and raises the round as the next-round button would, without a save.</summary>
    public void TerminarRonda()
    {
        Controller.killCount = Controller.spawnTotal;
        Controller.RondaTerminada();
        CerrarCofre();
        Controller.round++;
        Controller.rondaTerminada = false;
    }

    public void Stick(float x, float y) => Runtime.Input.SetMoveAxis(new Vector2(x, y));

    /// <summary>Places a triggering entity with a tag on the player, as an enemy shot arriving would.</summary>
    public Entity Hit(string tag)
    {
        var e = Scene.CreateEntity("Golpe");
        e.Tag = tag;
        e.Transform.Position = Player.Transform.Position;
        e.AddComponent<Body>();
        var c = e.AddComponent<CircleCollider>();
        c.Radius = 0.2f;
        c.IsTrigger = true;
        return e;
    }

    public int ActiveCount(string name)
    {
        int n = 0;
        foreach (var e in Scene.Entities) if (e.Name == name && e.ActiveInHierarchy) n++;
        return n;
    }
}
