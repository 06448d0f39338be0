using Broadside.Autopilot;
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
        var pilot = new Autopiloto(h.Runtime) { Recoger = false };
        h.RunFrames(1);
        int[] quota = { 0, 1, 2, 3, 4 };
        int spawnedThisRound = 0, lastSpawned = 0;
        for (int round = 1; round <= 4; round++)
        {
            Assert.Equal(round, h.Controller.round);
            Assert.Equal(quota[round], h.Controller.spawn);
            long goldAtStart = Controller.money;
            int killsAtStart = Controller.killCount;
            spawnedThisRound = 0;
            lastSpawned = 0;
            bool ended = h.RunUntil(() =>
            {
                h.Jugador.invulnerabilidad = true;
                if (h.Controller.spawneados != lastSpawned)
                {
                    spawnedThisRound += h.Controller.spawneados > lastSpawned ? h.Controller.spawneados - lastSpawned : 0;
                    lastSpawned = h.Controller.spawneados;
                }
                if (Controller.rondaTerminada) return true;
                pilot.PulsarSiguiente = false;
                pilot.Pilotar();
                return false;
            }, 60 * 240);
            Assert.True(ended, $"round {round} did not end");
            Assert.Equal(quota[round], spawnedThisRound);
            Assert.Equal(quota[round], Controller.killCount - killsAtStart);
            Assert.Equal(goldAtStart + 100L * quota[round], Controller.money);
            // The round's end shows the next-round button, which starts the next round.
            var sig = h.Scene.FindWithTag("BtnSiguiente");
            Assert.NotNull(sig);
            if (round < 4) Assert.True(sig!.GetComponent<Broadside.Engine.UI.UiButton>()!.Click());
            h.RunFrames(1);
        }
        // After the end of round 4: the quota of round 5, the run's total and the weights of round 5.
        var c = h.Controller;
        Assert.Equal(5, c.spawn);
        Assert.Equal(1 + 2 + 3 + 4 + 5, Controller.spawnTotal);
        Assert.Equal(10, Controller.killCount);
        Assert.Equal((60, 40, 0, 0, 0), (c.probNormal, c.probRapido, c.probVida, c.probDamage, c.probDificil));
        Assert.Equal(2, c.contadorMercante);
        Assert.Equal(4, c.rondaMax);
        Assert.Equal(1000, Controller.money);
    }
}
