/*
 * Builds the line from two sources, the scene's entities and the static counters on Controller;
 * without a scene, the scene's share falls back to zeros and false while the counters still show.
 */
using System.Globalization;
using Broadside.Game.Shared;
using Broadside.Engine;
using Broadside.Game.Run;

namespace Broadside.Game.Repeticion;

/// <summary>The closing line of a --frames run (the window's) and of a headless playback (the benchmark's), made alike.</summary>
public static class Informe
{
    public static string Linea(Scene? scene, int pasos)
    {
        var ship = scene?.FindWithTag("Player");
        int shots = 0;
        if (scene != null)
            foreach (var e in scene.Entities) if (e.Tag == "Bala" && e.ActiveInHierarchy) shots++;
        // With no ship the position prints as (0.00, 0.00).
        var p = ship?.Transform.Position ?? default;
        bool paused = scene?.FindByName("MenuPausa")?.ActiveInHierarchy == true;
        int round = scene?.FindBehaviour<Controller>()?.round ?? 0;
        // The invariant culture keeps the decimal separator a point on any machine, so runs can be
        // compared as text.
        return string.Create(CultureInfo.InvariantCulture,
            $"Player at ({p.X:F2}, {p.Y:F2}) after {pasos} frames; {shots} shots in flight; paused: {paused}; shots fired: {Controller.shoots}; gold: {Controller.money}; kills: {Controller.killCount}; round: {round}.");
    }
}
