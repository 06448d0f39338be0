using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Effects;
using Broadside.Game.Enemies;
using Broadside.Game.Persistence;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Bosses;

/// <summary>
/// The bosses that sink like a ship: sunk by a poison tick the boss flags are set at once, so the round may end during
/// the wreck's delay; sunk by a shot only when the wreck goes. Either way it pays once and is none of the round's kills.
/// </summary>
[Collection(PartidaCollection.Name)]
public class HundimientoJefesTests
{
    [Theory]
    [InlineData("BarcoFantasma", true, 100, 1, 100L)]
    [InlineData("BarcoFantasma", false, 100, 1, 100L)]
    // The ice ship pays a fixed hundred for a sinking by poison, the kill value for a shot.
    [InlineData("BarcoHielo", true, 100, 1, 100L)]
    [InlineData("BarcoHielo", false, 100, 1, 100L)]
    [InlineData("BarcoHielo", false, 200, 3, 600L)]
    [InlineData("BarcoHielo", true, 200, 3, 100L)]
    // The fire ship pays the kill value both ways.
    [InlineData("BarcoFuego", true, 200, 3, 600L)]
    [InlineData("BarcoFuego", false, 200, 3, 600L)]
    [InlineData("BarcoFuego", false, 100, 1, 100L)]
    public void Sunk_by_poison_the_flags_come_at_once_and_by_a_shot_when_the_wreck_goes(string jefe, bool veneno, int valorDinero, int modDinero, long oro)
    {
        var h = Flota.Nueva();
        int valorAntes = Jugador.valorDinero;
        Jugador.valorDinero = valorDinero;
        Jugador.modDinero = modDinero;
        try
        {
            Controller.money = 0;
            Controller.secondsPoison = 3f;
            // As the controller does when it spawns the boss.
            BarcoFantasma.barcoMuerto = BarcoHielo.barcoMuerto = BarcoFuego.barcoMuerto = false;
            var plantilla = jefe switch
            {
                "BarcoFantasma" => PlantillasJefes.BarcoFantasma,
                "BarcoHielo" => PlantillasJefes.BarcoHielo,
                _ => PlantillasMundo2.BarcoFuego,
            };
            var b = h.Scene.Spawn(plantilla, new Vector3(0, 30, 0)).GetComponent<BarcoEnemigo>()!;
            h.RunFrames(1);
            bool Bandera() => jefe == "BarcoFantasma" ? Controller.boss1Muerto : Controller.boss2Muerto;
            bool Muerto() => jefe switch
            {
                "BarcoFantasma" => BarcoFantasma.barcoMuerto,
                "BarcoHielo" => BarcoHielo.barcoMuerto,
                _ => BarcoFuego.barcoMuerto,
            };
            Assert.False(Bandera());
            b.vida = 5;
            if (veneno)
            {
                h.Jugador.poison = 1;
                h.Jugador.poisonDamage = 5;
                h.Jugador.daño = 0;
            }
            h.Disparo(b.Transform.Position);
            // The shot lands on the next step; a poison tick comes a second later.
            Assert.True(h.RunUntil(() => b.muerto, 90));
            Assert.Equal(oro, Controller.money);
            var pago = h.Scene.FindBehaviour<OroFlotante>()!;
            Assert.Equal((OroFlotante.Cifra(oro), 1), (pago.Ultima, pago.Visibles));
            Assert.Equal((veneno, veneno), (Bandera(), Muerto()));
            if (jefe == "BarcoFantasma") Assert.Equal(veneno, h.Prefs.GetInt(Claves.LogroBarco) == 1);
            // A shot at the wreck pays nothing more.
            h.Disparo(b.Transform.Position);
            h.RunFrames(118);
            Assert.True(Entity.Exists(b.Entity));
            Assert.Equal(veneno, Bandera());
            h.RunFrames(3);
            Assert.False(Entity.Exists(b.Entity));
            Assert.True(Bandera() && Muerto());
            if (jefe == "BarcoFantasma")
            {
                Assert.True(((BarcoFantasma)b).logroBarco);
                Assert.Equal(1, h.Prefs.GetInt(Claves.LogroBarco));
            }
            Assert.Equal((oro, 0, 0), (Controller.money, Controller.killCount, Controller.maximo));
        }
        finally
        {
            (Jugador.valorDinero, Jugador.modDinero) = (valorAntes, 1);
            Controller.secondsPoison = 0;
        }
    }
}
