using System.Globalization;
using Broadside.Engine;
using Broadside.Game.Items;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Items;

/// <summary>A started run with the chest, the shop and the merchant wired in as the map scene wires them.</summary>
internal sealed class Paneles
{
    public static readonly Template LoroPrueba = new("LoroPrueba", s => s.CreateEntity("LoroPrueba"));

    public Paneles(string language = "English", int seed = 1, Action<MemoryPreferenceStore>? prefs = null)
    {
        H = new Harness(language: language, seed: seed, prefs: prefs);
        var scene = H.Scene;
        PantallasObjetos.CofreRefs? cofre = null;
        PantallasObjetos.TiendaRefs? tienda = null;
        scene.Build(() =>
        {
            var canvas = Ui.Canvas(scene);
            var pausa = scene.FindByName("BotonPausa")!;
            var joystick = scene.FindByName("Joystick")!;
            cofre = PantallasObjetos.BuildCofre(scene, canvas, H.Controller.Entity, H.Jugador, pausa, joystick, LoroPrueba);
            tienda = PantallasObjetos.BuildTienda(scene, canvas, H.Jugador, pausa, LoroPrueba);
        });
        Cofre = cofre!;
        Tienda = tienda!;
        var c = H.Controller;
        c.obj = Cofre.Panel;
        c.botonObj = Cofre.Boton1;
        c.btnTienda = Tienda.BotonTienda;
        c.barcoMercante = PlantillasMercante.BarcoMercante;
        scene.FindBehaviour<BtnContinuar>()!.shopBtn = Tienda.BotonTienda;
        // The new-run reset happens in the first frame.
        H.RunFrames(1);
    }

    public Harness H { get; }
    public PantallasObjetos.CofreRefs Cofre { get; }
    public PantallasObjetos.TiendaRefs Tienda { get; }

    public Objetos Objetos => Cofre.Objetos;
    public Entity BotonPausa => H.Scene.FindByName("BotonPausa")!;
    public Entity Joystick => H.Scene.FindByName("Joystick")!;

    /// <summary>Ends the current round as sinking its last ship does, on the next frame.</summary>
    public void TerminarRonda(int round)
    {
        H.Controller.round = round;
        Controller.pausa = false;
        Controller.rondaTerminada = false;
        // No boss: the boss step must not spawn one or hold the round open.
        Controller.boss1 = Controller.boss2 = true;
        Controller.boss1Muerto = Controller.boss2Muerto = true;
        Controller.killCount = Controller.spawnTotal;
        H.RunFrames(1);
    }

    /// <summary>Shows the shop button (as the merchant does) and presses it.</summary>
    public void AbrirTienda()
    {
        H.Controller.ActivarBtnTienda(true);
        Assert.True(Tienda.BotonTienda.GetComponent<Broadside.Engine.UI.UiButton>()!.Click());
    }

    /// <summary>Clears the run counters the offer limits read.</summary>
    public static void SinLimites()
    {
        Controller.numVidas = 5;
        Controller.numLoro = Controller.numNarval = Controller.numVudu = Controller.numParche = Controller.numSexante = 0;
    }

    /// <summary>Sets run-state or ship values from "name=value" pairs separated by spaces.</summary>
    public static void Poner(Broadside.Game.Player.Jugador j, string ajustes)
    {
        foreach (var par in ajustes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = par.Split('=');
            float v = float.Parse(kv[1], CultureInfo.InvariantCulture);
            switch (kv[0])
            {
                case "numVidas": Controller.numVidas = (int)v; break;
                case "numLoro": Controller.numLoro = (int)v; break;
                case "numNarval": Controller.numNarval = (int)v; break;
                case "numVudu": Controller.numVudu = (int)v; break;
                case "numParche": Controller.numParche = (int)v; break;
                case "numSexante": Controller.numSexante = (int)v; break;
                case "vidaMaxima": j.vidaMaxima = (int)v; break;
                case "vida": j.vida = (int)v; break;
                case "tiempoDisparo": j.tiempoDisparo = v; break;
                case "daño": j.daño = (int)v; break;
                default: throw new ArgumentException("Unknown setting " + kv[0]);
            }
        }
    }
}
