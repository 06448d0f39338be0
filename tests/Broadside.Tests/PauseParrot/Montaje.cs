using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.PauseParrot;

/// <summary>
/// A started run with the pause list, the voodoo button and its overlay in place: the map's own when it has them,
/// otherwise built into the scene here as the map builder would.
/// </summary>
internal sealed class Montaje
{
    public Harness H { get; }
    public ObjPausa Lista { get; }
    public Vudu Vudu { get; }
    public Entity BotonVudu => Vudu.Entity;
    public Entity Fondo => Vudu.fondo!;

    public Montaje(int ship = 0, Action<MemoryPreferenceStore>? prefs = null)
    {
        H = new Harness(ship: ship, prefs: prefs);
        var scene = H.Scene;
        var lista = scene.FindBehaviour<ObjPausa>();
        var vudu = scene.FindBehaviour<Vudu>();
        scene.Build(() =>
        {
            if (vudu == null)
            {
                var fondo = PantallasPausaLoro.FondoVudu(scene);
                var boton = PantallasPausaLoro.BotonVudu(scene, scene.FindByName("Canvas")!, H.Player, fondo);
                vudu = boton.GetComponent<Vudu>();
            }
            lista ??= PantallasPausaLoro.ListaPausa(scene, scene.FindByName("MenuPausa")!.FindChild("Panel")!);
        });
        Lista = lista!;
        Vudu = vudu!;
        H.Controller.vuduBtn = BotonVudu;
        scene.FindBehaviour<BotonPausa>()!.scriptObjPausa = Lista;
        // The new-run reset and every start-up hook.
        H.RunFrames(1);
    }

    public Scene Scene => H.Scene;

    // Parrot ---------------------------------------------------------------------------------------

    public Loro SoltarLoro()
    {
        var e = Scene.Spawn(PantallasPausaLoro.Loro, H.Player.Transform.Position);
        Controller.numLoro = 1;
        H.RunFrames(1);
        return e.GetComponent<Loro>()!;
    }

    /// <summary>A coin dropped as a sunk enemy drops it, at an offset from the ship.</summary>
    public Entity SoltarMoneda(Vector2 desdeElBarco)
    {
        var p = H.Player.Transform.Position;
        var e = Scene.Spawn(PlantillasRecogidas.Moneda, new Vector3(p.X + desdeElBarco.X, p.Y + desdeElBarco.Y, 0));
        Coin.numMonedas++;
        return e;
    }

    public static bool Visible(Loro loro) => loro.spRenderer!.Enabled;

    // Pause list -----------------------------------------------------------------------------------

    public void Pausar() => Assert.True(Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click());

    public void Reanudar() => Assert.True(Scene.FindBehaviour<ResumeGame>()!.Entity.GetComponent<UiButton>()!.Click());

    public Entity Ranura(int i) => Lista.objImage[i]!.Entity.Transform.Parent!.Entity;

    public ScrollPartida Scroll => Lista.img1!.Entity.GetComponentInParent<ScrollPartida>()!;

    public ScrollArea Vista => Scroll.Entity.GetComponentInParent<ScrollArea>()!;

    /// <summary>Presses the list, drags the pointer by <paramref name="dy"/> pixels (up is negative) and holds for a frame.</summary>
    public void Arrastrar(float dy)
    {
        var input = H.Runtime.Input;
        var centro = Vista.Entity.Rect!.ScreenRect.Center;
        input.SetPointer(centro, true);
        H.RunFrames(1);
        input.SetPointer(centro + new Vector2(0, dy), true);
        H.RunFrames(1);
    }

    public void Soltar()
    {
        H.Runtime.Input.SetPointer(Vector2.Zero, false);
        H.RunFrames(1);
    }

    /// <summary>Sets the thirteen run counters to 0, then the given ones.</summary>
    public static void Contadores(params (string Campo, int Valor)[] valores)
    {
        foreach (var f in Campos) typeof(Controller).GetField(f)!.SetValue(null, 0);
        foreach (var (campo, valor) in valores) typeof(Controller).GetField(campo)!.SetValue(null, valor);
    }

    /// <summary>The run counters in the list's order, with the picture each shows.</summary>
    public static readonly string[] Campos =
        { "numPata", "numLoro", "numNaranja", "numEscorbuto", "numSable", "numCoco", "numNarval", "numVudu", "numRon", "numBalaKraken", "numPezGlobo", "numParche", "numSexante" };

    public static readonly string[] Dibujos =
        { "pata", "loro", "naranja", "escorbuto", "sable", "coco", "narval", "vudu", "botella", "balaKraken", "pezGlobo", "parche", "sexante" };
}
