/*
 * Plays the ship roster through its buttons and keys and checks the panel, the stored keys and the
 * static state. Abrir opens the roster, Derecha browses to a ship and AbrirCompra goes on to the
 * buy panel, each failing the test if a press is not taken. While the roster is open,
 * CambiarBarco.tipoBarco is the ship on show; once it is closed, it is the selected ship again, as
 * stored in TipoBarco. Buying writes the gems and the ship's own key, and a separate press selects
 * the ship.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Persistence;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>The ship roster: browsing, the display, selecting, and buying a locked ship with gems.</summary>
[Collection(PartidaCollection.Name)]
public class RosterTests
{
    private const string Panel = "Barcos/Panel/";

    private static void Abrir(MenuHarness h) => Assert.True(h.Click("BtnBarcos"));

    /// <summary>
    /// The roster opens on ship 0, so the number of presses is also the number of the ship reached.
    /// Each press is asserted, so the test stops here if the arrow is hidden or blocked.
    /// </summary>
    private static void Derecha(MenuHarness h, int veces)
    {
        for (int i = 0; i < veces; i++) Assert.True(h.Click(Panel + "Derecha"));
    }

    private static string Nombre(MenuHarness h) => h.Text(Panel + "Nombre").Text;

    /// <summary>
    /// Ships 0 and 9 are the two ends, where one arrow disappears. Row 8 shows that the right arrow
    /// is still there one step before the end.
    /// </summary>
    [Theory]
    // presses of the right arrow from ship 0: ship shown, left arrow shown, right arrow shown
    [InlineData(0, 0, false, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(8, 8, true, true)]
    [InlineData(9, 9, true, false)]
    public void The_arrows_keep_the_index_within_0_to_9(int presses, int ship, bool left, bool right)
    {
        var h = new MenuHarness();
        Abrir(h);
        Derecha(h, presses);
        Assert.Equal(ship, CambiarBarco.tipoBarco);
        Assert.Equal(left, h.Shown(Panel + "Izquierda"));
        Assert.Equal(right, h.Shown(Panel + "Derecha"));
        Assert.Equal(TablaBarcos.Nombres[ship], Nombre(h));
        // The debug log holds the index of every ship shown, and nothing else.
        Assert.Equal(Enumerable.Range(0, presses + 1).Select(i => i.ToString()), h.App.LogLines);
    }

    [Fact]
    public void The_left_arrow_walks_back_to_ship_0_and_hides_itself_there()
    {
        var h = new MenuHarness();
        Abrir(h);
        Derecha(h, 9);
        // Nine presses lead from ship 9 to ship 0. The last one, made on ship 1, must still be
        // taken, and the arrow hides only after it.
        for (int i = 0; i < 9; i++) Assert.True(h.Click(Panel + "Izquierda"));
        Assert.Equal(0, CambiarBarco.tipoBarco);
        Assert.False(h.Shown(Panel + "Izquierda"));
        Assert.True(h.Shown(Panel + "Derecha"));
        Assert.Equal("Nutshell", Nombre(h));
        // Opening the roster and nine presses to the right logged 0 to 9, which is ten lines.
        // Skipping them leaves the walk back.
        Assert.Equal("8,7,6,5,4,3,2,1,0", string.Join(",", h.App.LogLines.Skip(10)));
    }

    /// <summary>
    /// The rows use ships 9, 2 and 5, all locked in a fresh profile, and the Catalan row expects
    /// the English text.
    /// </summary>
    [Theory]
    [InlineData("English", 9, "With 70 cannons per side, the great Spanish ship fought in the Battle of Trafalgar and now it will return to do justice")]
    [InlineData("Spanish", 2, "Tu acompañante con este barco se convertirá en la gallina de los huevos de oro")]
    [InlineData("Catalan", 5, "Your shots will come faster when you shoot them with the cannons of this ship")]
    public void The_display_shows_the_ships_picture_stats_and_description_in_the_menus_language(string idioma, int ship, string descripcion)
    {
        var h = new MenuHarness(language: idioma);
        Abrir(h);
        Derecha(h, ship);
        Assert.Equal(descripcion, h.Text(Panel + "Descripcion").Text);
        // The picture and the stats have separate name tables, both indexed by ship number, so a
        // table out of order shows up here as a wrong sprite name.
        Assert.Equal("sprFull" + Broadside.Game.Scenes.Art.ShipSuffixes[ship], h.Find(Panel + "Barco").GetComponent<UiImage>()!.Sprite!.Name);
        Assert.Equal("stats" + Broadside.Game.Scenes.ArtPaneles.StatSuffixes[ship], h.Find(Panel + "Stats/Stat").GetComponent<UiImage>()!.Sprite!.Name);
        // A locked ship shows the locked notice instead of the select button.
        Assert.True(h.Shown(Panel + "Bloqueado"));
        Assert.False(h.Shown(Panel + "Seleccionar"));
    }

    /// <summary>
    /// Needs a closed roster and a ship that is still locked, since an owned ship has no unlock
    /// button to press. It leaves the buy panel open on top of the roster.
    /// </summary>
    private static void AbrirCompra(MenuHarness h, int ship)
    {
        Abrir(h);
        Derecha(h, ship);
        Assert.True(h.Click(Panel + "Bloqueado/Desbloquear"));
        Assert.True(h.Shown("Comprar"));
    }

    [Fact]
    public void Buying_the_Santisima_Trinidad_with_exactly_400_gems_leaves_none_and_the_ship_stays_after_a_restart()
    {
        // Exactly the price of ship 9, so the test covers the limit where the gems only just
        // suffice and the balance ends at 0.
        var h = new MenuHarness(prefs: p => p.SetInt("Gemas", 400));
        AbrirCompra(h, 9);
        Assert.Equal("400", h.Text("Comprar/Panel/Precio/Texto").Text);
        Assert.Equal("You can buy this ship for 400 gems or get it when you have passed the corresponding achievement", h.Text("Comprar/Panel/Titulo").Text);
        Assert.Equal("Buy", h.Text("Comprar/Panel/Comprar").Text);
        Assert.True(h.Click("Comprar/Panel/Comprar"));

        Assert.Equal(0, GameController.gemas);
        // The default of -1 tells a stored 0 from a missing key, so this proves that the new
        // balance was written.
        Assert.Equal(0, h.Prefs.GetInt("Gemas", -1));
        Assert.Equal(1, h.Prefs.GetInt("Santisima"));
        Assert.False(h.Shown("Comprar"));
        // The select button replaces the locked notice at once.
        Assert.True(h.Shown(Panel + "Seleccionar"));
        Assert.False(h.Shown(Panel + "Bloqueado"));
        // The last logged index is again 9: the purchase leaves the same ship on show and does not
        // go back to ship 0.
        Assert.Equal("9", h.App.LogLines[^1]);

        // After a new start, ownership and balance can come only from the store.
        h.Reiniciar();
        Assert.True(GameController.santisima);
        Assert.Equal("0", h.Text("ContadorGemas/Texto").Text);
        Abrir(h);
        Derecha(h, 9);
        Assert.True(h.Shown(Panel + "Seleccionar"));
        Assert.True(h.Click(Panel + "Seleccionar"));
        Assert.Equal(9, h.Prefs.GetInt("TipoBarco"));
    }

    // Gems for ships 1 to 9.
    private static readonly int[] Precios = { 300, 100, 100, 100, 200, 100, 200, 200, 400 };

    /// <summary>
    /// Each row gives a balance and the ships whose price it covers. The pairs 99 and 100, and 199
    /// and 200, sit on either side of a price, and 300 still leaves out ship 9 at 400.
    /// </summary>
    [Theory]
    [InlineData(99, new int[0])]
    [InlineData(100, new[] { 2, 3, 4, 6 })]
    [InlineData(199, new[] { 2, 3, 4, 6 })]
    [InlineData(200, new[] { 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(300, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void The_buy_button_can_be_pressed_exactly_when_the_gems_suffice(int gemas, int[] comprables)
    {
        var h = new MenuHarness(prefs: p => p.SetInt("Gemas", gemas));
        var enabled = new List<int>();
        // Ship 0 is left out because it has no price, which is why the price table is read at ship
        // - 1.
        for (int ship = 1; ship <= 9; ship++)
        {
            AbrirCompra(h, ship);
            Assert.Equal(Precios[ship - 1].ToString(), h.Text("Comprar/Panel/Precio/Texto").Text);
            // The button is only looked at, never pressed, so the balance is the same for every
            // ship in the loop.
            if (h.Button("Comprar/Panel/Comprar").Interactable) enabled.Add(ship);
            // Both panels are closed again because the next pass opens the roster from the main
            // menu and counts its presses from ship 0.
            Assert.True(h.Click("Comprar/Panel/Atras"));
            Assert.True(h.Click(Panel + "Cerrar"));
        }
        Assert.Equal(comprables, enabled);
        // Nothing was bought on the way.
        Assert.Equal(gemas, h.Prefs.GetInt("Gemas"));
        Assert.False(h.Prefs.HasKey("Lightning"));
    }

    [Fact]
    public void The_buy_panel_asks_in_Spanish_with_the_price_of_the_ship_on_show()
    {
        // With 0 gems stored, the panel still opens and names its price, but the buy button
        // refuses the press.
        var h = new MenuHarness(language: "Spanish", prefs: p => p.SetInt("Gemas", 0));
        AbrirCompra(h, 1);
        Assert.Equal("Puedes comprar este barco por 300 gemas o conseguirlo cuando hayas superado el logro correspondiente", h.Text("Comprar/Panel/Titulo").Text);
        Assert.Equal("Comprar", h.Text("Comprar/Panel/Comprar").Text);
        Assert.False(h.Click("Comprar/Panel/Comprar"));
        // The default of -1 shows that the stored 0 is still there after the refused press.
        Assert.Equal(0, h.Prefs.GetInt("Gemas", -1));
        Assert.False(h.Prefs.HasKey("GoldenHill"));
    }

    /// <summary>
    /// The panel works out its price in a frame after it opens. Until then the button must refuse,
    /// or a press could go through against a price not yet set.
    /// </summary>
    [Fact]
    public void The_buy_button_cannot_be_pressed_before_the_panel_has_worked_out_its_price()
    {
        // With no gems, every purchase must be refused, so an early press that got through would
        // show up in the ship's key.
        var h = new MenuHarness(prefs: p => p.SetInt("Gemas", 0));
        Abrir(h);
        Derecha(h, 2);
        // Both presses between two frames, as a quick double press of the key would land.
        Assert.True(h.Button(Panel + "Bloqueado/Desbloquear").Click());
        Assert.False(h.Button("Comprar/Panel/Comprar").Click());
        // One frame gives the panel time to compare the price with the gems, and the button must
        // still refuse.
        h.RunFrames(1);
        Assert.False(h.Button("Comprar/Panel/Comprar").Click());
        Assert.False(h.Prefs.HasKey("Lightning"));
        Assert.Equal(0, GameController.gemas);
    }

    [Fact]
    public void With_ship_5_stored_the_roster_opens_on_ship_0_closing_keeps_5_and_selecting_0_stores_0()
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("TipoBarco", 5);
            p.SetInt("Octopus", 1);
        });
        Assert.Equal(5, CambiarBarco.tipoBarco);
        Assert.Equal("sprFullOctopus", h.Find("BarcoPlayer").GetComponent<SpriteRenderer>()!.Sprite!.Name);

        Abrir(h);
        // Opening moves the static index to 0 although ship 5 is stored. The key is left alone,
        // which is what lets closing bring 5 back.
        Assert.Equal(0, CambiarBarco.tipoBarco);
        Assert.Equal("Nutshell", Nombre(h));
        Assert.False(h.Shown(Panel + "Izquierda"));
        // Ship 3 is on show when the roster closes, so the index must return to the stored 5 and
        // not stay at the last ship seen.
        Derecha(h, 3);
        Assert.True(h.Click(Panel + "Cerrar"));
        Assert.False(h.Shown("Barcos"));
        Assert.Equal(5, CambiarBarco.tipoBarco);
        Assert.Equal(5, h.Prefs.GetInt("TipoBarco"));
        // Reopened, the roster starts again at ship 0 with its arrows reset.
        Abrir(h);
        Assert.Equal("Nutshell", Nombre(h));
        Assert.False(h.Shown(Panel + "Izquierda"));
        Assert.True(h.Shown(Panel + "Derecha"));

        Assert.True(h.Click(Panel + "Seleccionar"));
        Assert.False(h.Shown("Barcos"));
        // Read with a default of -1, so a 0 here was really written. Ship 0 must be stored like
        // any other ship, or the old 5 would come back.
        Assert.Equal(0, h.Prefs.GetInt("TipoBarco", -1));
        Assert.Equal(0, CambiarBarco.tipoBarco);
        Assert.Equal("sprFullDefault", h.Find("BarcoPlayer").GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void Selecting_ship_5_gives_the_menus_ship_its_look_and_play_continues_its_saved_run()
    {
        var h = new MenuHarness(prefs: p =>
        {
            p.SetInt("Octopus", 1);
            // The saved run belongs to ship 5, the ship selected below, so the play button leads
            // to the question whether to continue it.
            p.SetInt("BarcoGuardado", 5);
            p.SetInt("PartidaGuardada", 1);
        });
        Abrir(h);
        Derecha(h, 5);
        Assert.True(h.Click(Panel + "Seleccionar"));
        Assert.Equal(5, h.Prefs.GetInt("TipoBarco"));
        Assert.Equal("sprFullOctopus", h.Find("BarcoPlayer").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        h.Click("BtnPlay");
        Assert.True(h.Shown("Continuar"));
    }

    [Fact]
    public void A_ship_claimed_while_the_roster_is_closed_is_selectable_the_next_time_it_opens()
    {
        // LogroBarco meets achievement index 6, shown as row Logro7, whose claim unlocks ship 5
        // under the key Octopus.
        var h = new MenuHarness(prefs: p => p.SetInt("LogroBarco", 1));
        Assert.True(h.Click("BtnLogros"));
        Assert.True(h.Reclamar(6).ActiveInHierarchy);
        Assert.True(h.Click("Logro7/Reclamar"));
        Assert.Equal(1, h.Prefs.GetInt("Octopus"));
        Assert.True(h.Click("ListaLogros/Panel/Atras"));

        // The roster was closed during the claim, so it has to check ownership when it shows a
        // ship.
        Abrir(h);
        Derecha(h, 5);
        Assert.True(h.Shown(Panel + "Seleccionar"));
        Assert.False(h.Shown(Panel + "Bloqueado"));
        // Ship 4 has no claim behind it and stays locked.
        Assert.True(h.Click(Panel + "Izquierda"));
        Assert.True(h.Shown(Panel + "Bloqueado"));
    }

    [Fact]
    public void The_back_key_closes_the_buy_panel_first_then_the_roster_and_never_opens_the_exit_question()
    {
        var h = new MenuHarness(prefs: p => p.SetInt("TipoBarco", 0));
        AbrirCompra(h, 3);
        // Each press of the back key closes one panel, the topmost first. The exit question
        // belongs to the bare main menu, so neither press may bring it up.
        h.Press(InputAction.Back);
        Assert.False(h.Shown("Comprar"));
        Assert.True(h.Shown("Barcos"));
        h.Press(InputAction.Back);
        Assert.False(h.Shown("Barcos"));
        Assert.False(h.Shown("MensajeSalida"));
        Assert.True(h.Shown("Interfaz"));
        Assert.Equal(0, CambiarBarco.tipoBarco);
    }

    [Fact]
    public void Keys_alone_open_the_roster_browse_buy_and_select()
    {
        // 100 gems is exactly the price of ship 2, the ship bought here.
        var h = new MenuHarness(prefs: p => p.SetInt("Gemas", 100));
        var ui = h.Scene.Ui;
        // The main panel: move the focus to the roster's button and press it.
        for (int i = 0; i < 12 && ui.Focused?.Entity.Name != "BtnBarcos"; i++) h.Press(InputAction.Next);
        Assert.Equal("BtnBarcos", ui.Focused?.Entity.Name);
        h.Press(InputAction.Submit);
        Assert.True(h.Shown("Barcos"));

        // Steps the focus forward until the named button has it, then submits. The limit of 12
        // steps keeps a button that cannot be reached from looping forever, and the assertion then
        // reports where the focus stopped.
        void Pulsar(string nombre)
        {
            for (int i = 0; i < 12 && ui.Focused?.Entity.Name != nombre; i++) h.Press(InputAction.Next);
            Assert.Equal(nombre, ui.Focused?.Entity.Name);
            h.Press(InputAction.Submit);
        }
        Pulsar("Derecha");
        Pulsar("Derecha");
        Assert.Equal(2, CambiarBarco.tipoBarco);
        Pulsar("Desbloquear");
        Assert.True(h.Shown("Comprar"));
        // The roster's own buttons lie under the buy panel and cannot take the focus.
        Assert.False(ui.Reachable(h.Button(Panel + "Cerrar")));
        // Names are matched without their path, so this finds the buy button of the open panel.
        Pulsar("Comprar");
        Assert.Equal(1, h.Prefs.GetInt("Lightning"));
        // This button exists for the focus only once the purchase has closed the buy panel and
        // replaced the locked notice.
        Pulsar("Seleccionar");
        Assert.Equal(2, h.Prefs.GetInt("TipoBarco"));
        Assert.False(h.Shown("Barcos"));
    }
}
