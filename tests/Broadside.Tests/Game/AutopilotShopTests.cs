using Broadside.Game.Dev;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>The merchant's round ends only once its shop has been opened and closed: the pilot must always get there.</summary>
[Collection(PartidaCollection.Name)]
public class AutopilotShopTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_pilot_uses_or_closes_the_shop_and_the_round_after_the_merchant_begins(bool comprar, bool mercanteQuieto)
    {
        var h = new Harness(world: 1, ship: 0, seed: 3);
        var pilot = new Autopiloto(h.Runtime) { Comprar = comprar, Reflexion = 0 };
        // Two runs in a row with the same pilot, as in a long session: the second run's round 3 is a new round 3.
        for (int run = 1; run <= 2; run++)
        {
            if (run == 2)
            {
                Broadside.Game.BroadsideGame.PrepareNewRun(h.Prefs, 1, 0);
                h.Runtime.Scenes.LoadNow(Broadside.Game.BroadsideGame.MapScene);
            }
            h.RunFrames(1);
            // Round 4 comes after the merchant of round 3; a slow ship's merchant does not sail at all.
            bool llegó = h.RunUntil(() =>
            {
                h.Jugador.invulnerabilidad = true;
                if (mercanteQuieto)
                    foreach (var m in h.Scene.FindBehaviours<BarcoMercante>()) m.velocidad = 0f;
                if (h.Controller.round >= 4) return true;
                pilot.Pilotar();
                return false;
            }, 60 * 60 * 8);
            Assert.True(llegó, $"run {run} still in round {h.Controller.round} after 8 minutes (round over: {Controller.rondaTerminada}, paused: {Controller.pausa})");
        }
        if (!comprar) Assert.DoesNotContain(pilot.Historial, x => x.Bought);
    }
}
