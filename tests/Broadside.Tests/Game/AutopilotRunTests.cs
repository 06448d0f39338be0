using Broadside.Game.Dev;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;
using Xunit;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class AutopilotRunTests
{
    [Fact]
    public void Autopilot_plays_rounds_one_to_four_of_world_one()
    {
        var h = new Harness(world: 1, ship: 0, seed: 3);
        var pilot = new Autopiloto(h.Runtime) { Recoger = false, Comprar = false, PulsarSiguiente = false, Reflexion = 0 };
        h.RunFrames(1);
        int[] quota = { 0, 1, 2, 3, 4 };
        var coins = new HashSet<Entity>();
        for (int round = 1; round <= 4; round++)
        {
            Assert.Equal(round, h.Controller.round);
            Assert.Equal(quota[round], h.Controller.spawn);
            int killsAtStart = Controller.killCount, spawnedSeen = 0;
            bool ended = h.RunUntil(() =>
            {
                h.Jugador.invulnerabilidad = true;
                spawnedSeen = Math.Max(spawnedSeen, h.Controller.spawneados);
                foreach (var e in h.Scene.Entities) if (e.Tag == "Money") coins.Add(e);
                if (Controller.rondaTerminada) return true;
                pilot.Pilotar();
                return false;
            }, 60 * 240);
            Assert.True(ended, $"round {round} did not end");
            Assert.Equal(quota[round], spawnedSeen);
            Assert.Equal(quota[round], Controller.killCount - killsAtStart);
            // Round 1's chest: the pilot takes an item, which ends the pause.
            h.RunUntil(() => { pilot.Pilotar(); return !Controller.pausa; }, 20);
            var sig = h.Scene.FindWithTag("BtnSiguiente");
            if (round < 4)
            {
                // The merchant (after round 3) hides the button until it leaves; start the round as the player would.
                if (sig == null) h.Controller.siguienteBtn!.SetActive(true);
                Assert.True(h.Controller.siguienteBtn!.GetComponent<UiButton>()!.Click());
            }
            h.RunFrames(1);
        }
        // Gold: the per-kill value for each of the ten ships, and a coin's worth for every coin no longer lying on the sea.
        int coinsTaken = coins.Count(e => !Entity.Exists(e));
        Assert.Equal(100L * Controller.killCount + 100L * coinsTaken, Controller.money);
        // After the end of round 4: the quota of round 5, the run's total and the weights of round 5.
        var c = h.Controller;
        Assert.Equal(5, c.spawn);
        Assert.Equal(1 + 2 + 3 + 4 + 5, Controller.spawnTotal);
        Assert.Equal(10, Controller.killCount);
        Assert.Equal((60, 40, 0, 0, 0), (c.probNormal, c.probRapido, c.probVida, c.probDamage, c.probDificil));
        Assert.Equal(2, c.contadorMercante);
        Assert.Equal(4, c.rondaMax);
        Assert.Single(pilot.Historial);
    }
}
