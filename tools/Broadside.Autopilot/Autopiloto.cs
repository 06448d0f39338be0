using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Autopilot;

/// <summary>
/// Scripted play for tests and benchmarks: sails at the nearest enemy, turns it abeam once in range so the
/// broadsides face it, fires whenever reloaded and presses the next-round button when it shows.
/// </summary>
public sealed class Autopiloto
{
    private readonly Runtime _runtime;

    public Autopiloto(Runtime runtime) => _runtime = runtime;

    /// <summary>Distance at which the pilot stops closing in and circles instead.</summary>
    public float Alcance { get; set; } = 6.5f;

    /// <summary>Presses the next-round button as soon as it shows.</summary>
    public bool PulsarSiguiente { get; set; } = true;

    /// <summary>Tags of the ships to hunt.</summary>
    public static readonly string[] Enemigos = { "EnemigoNormal", "EnemigoRapido", "EnemigoVida", "EnemyDamage", "EnemigoDificil", "Luces", "Bombas" };

    /// <summary>Sets the input for the next frame.</summary>
    public void Pilotar()
    {
        var scene = _runtime.Scenes.Current;
        if (scene == null) return;
        var input = _runtime.Input;
        var jugador = scene.FindBehaviour<Jugador>();
        if (jugador == null) { input.SetMoveAxis(Vector2.Zero); return; }

        if (PulsarSiguiente && !Controller.pausa)
        {
            var sig = scene.FindWithTag("BtnSiguiente");
            if (sig != null) sig.GetComponent<UiButton>()?.Click();
        }

        var p = jugador.Transform.Position;
        var objetivo = MasCercano(scene, new Vector2(p.X, p.Y), out float distancia);
        if (objetivo == null)
        {
            input.SetMoveAxis(Vector2.Zero);
            return;
        }
        var hacia = Vector2.Normalize(objetivo.Value - new Vector2(p.X, p.Y));
        // Close in, then circle: a broadside fires at right angles to the heading.
        var rumbo = distancia > Alcance ? hacia : new Vector2(-hacia.Y, hacia.X);
        input.SetMoveAxis(rumbo);
        if (jugador.tiempoDisparo <= 0 && distancia < Alcance + 3f) input.PressAction(InputAction.Fire);
    }

    private static Vector2? MasCercano(Scene scene, Vector2 desde, out float distancia)
    {
        distancia = float.MaxValue;
        Vector2? mejor = null;
        var all = scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (Array.IndexOf(Enemigos, e.Tag) < 0 || !e.ActiveInHierarchy) continue;
            var q = e.Transform.Position;
            var d = Vector2.Distance(desde, new Vector2(q.X, q.Y));
            if (d < distancia)
            {
                distancia = d;
                mejor = new Vector2(q.X, q.Y);
            }
        }
        return mejor;
    }
}
