using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;

namespace Broadside.Tests.Pickups;

/// <summary>Drops and pickups as the game makes them.</summary>
internal static class Recogidas
{
    /// <summary>A started run, so that the new-run reset has already happened.</summary>
    public static Harness Partida(Action<MemoryPreferenceStore>? prefs = null)
    {
        var h = new Harness(prefs: prefs);
        h.RunFrames(1);
        return h;
    }

    /// <summary>Drops a coin as a sunk enemy does: spawn, then raise the count.</summary>
    public static Entity SoltarMoneda(Harness h, Vector2 p)
    {
        var e = h.Scene.Spawn(PlantillasRecogidas.Moneda, new Vector3(p, 0));
        Coin.numMonedas++;
        return e;
    }

    public static Entity SoltarBarril(Harness h, Vector2 p)
    {
        var e = h.Scene.Spawn(PlantillasRecogidas.Barril, new Vector3(p, 0));
        Barril.numBarril++;
        return e;
    }

    /// <summary>Sails the ship onto a spot and lets the contact play out.</summary>
    public static void Navegar(Harness h, Vector2 p, int frames = 1)
    {
        h.Player.Transform.Position = new Vector3(p, 0);
        h.RunFrames(frames);
    }
}
