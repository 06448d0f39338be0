using Broadside.Engine;
using Broadside.Game.Dev;
using Broadside.Game.Items;
using Broadside.Game.Run;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Items;

[Collection(PartidaCollection.Name)]
public class AutopilotItemsRunTests
{
    [Fact]
    public void Rounds_one_to_eight_take_chests_and_buy_from_the_merchant()
    {
        // Item counters live as long as the process: start from none so the totals below are this run's.
        foreach (var item in Catalogo.Todos) item.ContadorObjeto() = 0;
        var h = new Harness(world: 1, ship: 1, seed: 11);
        var pilot = new Autopiloto(h.Runtime) { Reflexion = 5 };
        h.RunFrames(1);
        long spent = 0;
        int last = 0;
        bool reached = h.RunUntil(() =>
        {
            h.Jugador.invulnerabilidad = true;
            long before = Controller.money;
            pilot.Pilotar();
            if (pilot.Historial.Count > last)
            {
                for (int i = last; i < pilot.Historial.Count; i++)
                    if (pilot.Historial[i].Bought) spent += before - Controller.money;
                last = pilot.Historial.Count;
            }
            return h.Controller.round == 9;
        }, 60 * 60 * 12);
        Assert.True(reached, $"stopped in round {h.Controller.round}");

        var chest = pilot.Historial.Where(x => !x.Bought).Select(x => x.Round).ToArray();
        var bought = pilot.Historial.Where(x => x.Bought).Select(x => x.Round).ToArray();
        Assert.Equal(new[] { 1, 5 }, chest);
        // The merchant comes after rounds 3 and 7; with ship 1's double gold per kill both visits can buy.
        Assert.Equal(new[] { 3, 7 }, bought);
        Assert.True(spent > 0);

        // Every item taken shows in its run counter, and nothing else was counted.
        var taken = pilot.Historial.Select(x => Catalogo.PorNombre(x.Item)).ToList();
        Assert.DoesNotContain(null, taken);
        foreach (var item in Catalogo.Todos)
        {
            int times = taken.Count(t => t!.Id == item.Id);
            Assert.Equal(times, item.ContadorPartida());
            Assert.Equal(times, item.ContadorObjeto());
        }
        // Purchases doubled the price of their tier.
        foreach (var b in taken.Skip(0).Where((t, i) => pilot.Historial[i].Bought))
        {
            int price = b!.Tier switch { 1 => ComprarObj.precioTier1, 2 => ComprarObj.precioTier2, _ => ComprarObj.precioTier3 };
            Assert.True(price > (b.Tier switch { 1 => 700, 2 => 1300, _ => 2000 }));
        }
    }
}
