/*
 * Continues a saved world 2 run at round 10 or 20 and checks that the round stays open while its
 * boss lives and closes once it is gone. The theory checks the starting state, lets 300 frames
 * pass, then destroys the boss in the way its type needs. Progress is read from static Controller
 * state, and xUnit runs classes of one collection one after another.
 */
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Tests.Enemies;
using Xunit;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class Mundo2JefesTests
{
    [Theory]
    [InlineData(10, 3)]
    [InlineData(20, 4)]
    public void The_boss_round_of_world_two_holds_until_its_boss_is_gone(int ronda, int tipo)
    {
        var store = AutopilotWorld2Tests.GuardadaEnRonda(ronda);
        var h = new Harness(world: 2, seed: 5, store: store, prefs: BroadsideGame.PrepareContinue);
        h.RunFrames(3);
        h.Jugador.invulnerabilidad = true;
        Assert.Equal(tipo, Controller.tipoboss);
        Assert.False(ronda == 10 ? Controller.boss1Muerto : Controller.boss2Muerto);
        Assert.False(ronda == 10 ? Serpiente.muerto : BarcoFuego.barcoMuerto);
        Assert.Equal(ronda == 10 ? 15 : 0, h.Contar<SerpienteComponente>());
        Assert.Equal(ronda == 20 ? 1 : 0, h.Contar<BarcoFuego>());
        Assert.Equal(0, h.Contar<Enemy>() + h.Contar<Cuchillas>());
        h.RunFrames(300);
        // The fight holds the enemies-left count at none and the round open.
        Assert.Equal(Controller.spawnTotal, Controller.killCount);
        Assert.False(Controller.rondaTerminada);

        // The serpent is many components, so each one's vida is emptied directly; the ship keeps 1
        // and loses it to a real shot.
        if (ronda == 10) foreach (var s in h.Scene.FindBehaviours<SerpienteComponente>()) s.vida = 0;
        else
        {
            var f = h.Scene.FindBehaviour<BarcoFuego>()!;
            f.vida = 1;
            h.Disparo(f.Transform.Position);
        }
        Assert.True(h.RunUntil(() => Controller.rondaTerminada, 200));
        Assert.Equal(ronda == 20, h.Controller.victory!.ActiveSelf);
        // Round 10 ends on the chest, round 20 on victory; both pause.
        Assert.Equal(ronda == 10, h.Controller.obj!.ActiveSelf);
        Assert.True(Controller.pausa);
        // Both flags must end true in either round, although only the round's own flag was checked
        // as false at the start.
        Assert.True(Controller.boss1Muerto && Controller.boss2Muerto);
    }
}
