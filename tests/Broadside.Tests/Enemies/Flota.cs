using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;

namespace Broadside.Tests.Enemies;

/// <summary>A started map scene with the round's own spawning and round end out of the way.</summary>
internal static class Flota
{
    public static Harness Nueva(bool jugadorInvulnerable = true, Action<MemoryPreferenceStore>? prefs = null, string language = "English")
    {
        var h = new Harness(prefs: prefs, language: language);
        h.RunFrames(1);
        h.Controller.spawn = 0;
        Controller.spawnTotal = 100000;
        Controller.vuduFear = false;
        Controller.pausa = false;
        h.Jugador.invulnerabilidad = jugadorInvulnerable;
        RecogidasReales();
        return h;
    }

    /// <summary>Stand-in pickups for one test; the scene's own come back when it is disposed.</summary>
    public static IDisposable Recogidas(Template? moneda, Template? barril, Template? barrilBomba)
    {
        PlantillasEnemigos.Configurar(moneda, barril, barrilBomba);
        return new Restaurar();
    }

    private sealed class Restaurar : IDisposable
    {
        public void Dispose() => RecogidasReales();
    }

    public static void RecogidasReales()
        => PlantillasEnemigos.Configurar(PlantillasRecogidas.Moneda, PlantillasRecogidas.Barril, PlantillasRecogidas.BarrilBomba);

    public static Enemy Barco(this Harness h, Template t, float x, float y)
        => h.Scene.Spawn(t, new Vector3(x, y, 0)).GetComponent<Enemy>()!;

    /// <summary>A player shot placed on a point (it has no velocity of its own).</summary>
    public static Entity Disparo(this Harness h, Vector3 pos) => h.Scene.Spawn(Plantillas.Bala, pos);

    public static int Contar<T>(this Harness h) where T : class
    {
        int n = 0;
        foreach (var e in h.Scene.Entities)
            if (Entity.Exists(e) && e.GetComponent<T>() != null) n++;
        return n;
    }

    public static List<Entity> Con<T>(this Harness h) where T : class
    {
        var l = new List<Entity>();
        foreach (var e in h.Scene.Entities)
            if (Entity.Exists(e) && e.GetComponent<T>() != null) l.Add(e);
        return l;
    }

    public static int ContarNombre(this Harness h, string name)
    {
        int n = 0;
        foreach (var e in h.Scene.Entities)
            if (Entity.Exists(e) && e.Name == name) n++;
        return n;
    }

    /// <summary>A bare stand-in for a pickup the scene would supply.</summary>
    public static Template Recogida(string name) => new(name, scene => scene.CreateEntity(name));

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
