using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Menu;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>What the screens say between the moments of play: the loading panel, the enemies left, the stick.</summary>
[Collection(PartidaCollection.Name)]
public class ScreenDetailTests
{
    [Theory]
    // a new run of world 1 with ship 3; a saved run of world 2, round 7, ship 5; in both languages
    [InlineData("English", false, 1, 0, 3, "World 1 · Seagull")]
    [InlineData("Spanish", false, 1, 0, 3, "Mundo 1 · Seagull")]
    [InlineData("English", true, 2, 7, 5, "World 2 · Round 7 · Octopus")]
    [InlineData("Spanish", true, 2, 7, 5, "Mundo 2 · Ronda 7 · Octopus")]
    public void The_loading_panel_names_the_world_the_round_and_the_ship_and_shows_that_ship(string idioma, bool continuar, int mundo, int ronda, int barco, string linea)
    {
        var h = new MenuHarness(idioma, prefs: p =>
        {
            p.SetInt("BarcoGuardado", barco);
            p.SetInt("TipoBarco", barco);
            p.SetInt("PartidaGuardada", continuar ? 1 : 0);
            p.SetInt("Mundo", mundo);
            p.SetInt("Ronda", ronda);
            // The ship must be one the player has, or the menu falls back to ship 0.
            p.SetInt(GameController.ClavesBarcos[barco], 1);
        });
        CambiarBarco.tipoBarco = barco;
        h.Click("BtnPlay");
        h.Click(continuar ? "Continuar/Panel/Load" : "Mundos/Panel/BotonMundo1");
        Assert.True(h.Shown("Carga"));
        Assert.Equal(linea, h.Text("Carga/Detalle").Text);
        Assert.Same(Art.ShipLooks(barco)[0], h.Find("Carga/Barco").GetComponent<UiImage>()!.Sprite);
        // Opaque: nothing of the world choice shows through it.
        Assert.Equal(1f, h.Find("Carga").GetComponent<UiImage>()!.Color.A);
    }

    [Fact]
    public void Between_rounds_no_enemies_are_left_and_the_next_rounds_quota_shows_once_it_starts()
    {
        var h = new Harness();
        h.RunFrames(2);
        string Left() => h.Scene.FindByName("EnemigosRestantes")!.FindChild("Texto")!.GetComponent<UiText>()!.Text;
        Assert.Equal((Controller.spawnTotal - Controller.killCount).ToString(), Left());
        Controller.killCount = Controller.spawnTotal;
        h.Controller.RondaTerminada();
        h.RunFrames(1);
        // The chest of round 1 is up and the quota of round 2 is already counted.
        Assert.True(Controller.rondaTerminada);
        Assert.Equal("0", Left());
        h.CerrarCofre();
        Assert.True(h.Scene.FindByName("BtnSiguiente")!.GetComponent<UiButton>()!.Click());
        h.RunFrames(1);
        Assert.Equal((Controller.spawnTotal - Controller.killCount).ToString(), Left());
        Assert.NotEqual("0", Left());
    }

    [Fact]
    public void The_stick_is_translucent_while_the_pointer_steers_and_hidden_while_keys_steer_yet_still_catches_the_pointer()
    {
        var h = new Harness();
        h.RunFrames(2);
        var stick = h.Scene.FindByName("Joystick")!;
        float Alfa() => stick.GetComponent<UiImage>()!.Color.A;
        Assert.InRange(Alfa(), 0.3f, 0.7f);
        h.Stick(1f, 0f);
        h.RunFrames(2);
        Assert.Equal(0f, Alfa());
        Assert.Equal(0f, stick.FindChild("Mando")!.GetComponent<UiImage>()!.Color.A);
        // Keys let go, the mouse presses where the stick is: it steers and is drawn again.
        h.Stick(0f, 0f);
        var centro = stick.Rect!.ScreenRect.Center;
        h.Runtime.Input.SetPointer(centro, false);
        h.RunFrames(1);
        h.Runtime.Input.SetPointer(centro, true);
        h.RunFrames(1);
        h.Runtime.Input.SetPointer(centro + new Vector2(110, 0), true);
        h.RunFrames(2);
        Assert.True(h.Joystick.Horizontal > 0.9f);
        Assert.InRange(Alfa(), 0.3f, 0.7f);
    }
}
