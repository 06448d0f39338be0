/*
 * Checks what the items do to the ship and the run, and when an item may be offered. The main
 * theory takes a snapshot with Estado, presses a chest or shop button, takes another and compares
 * the differences with the item's line in Tabla, so a value that line leaves out must stay as it
 * was. Later tests call effects directly for cases a table of differences can't show, such as
 * capped life or a second blowfish. Much of the run state is static, so counters are often
 * compared with a reading made just before the action.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Items;

/// <summary>The thirteen effects through the chest's pick and the shop's purchase, and the offer limits.</summary>
[Collection(PartidaCollection.Name)]
public class ObjetosTests
{
    // Id, English and Spanish label, and every value the effect changes ("?" : changes, checked on its own).
    private static readonly (ObjetoId Id, string En, string Es, string Cambios)[] Tabla =
    {
        (ObjetoId.Naranja, "Orange", "Naranja", "vidaMaxima+20 vida+20 corazones+1 numVidas+1 NumVidas+1 numNaranja+1 naranja+1"),
        (ObjetoId.PataPalo, "Wooden leg", "Pata de palo", "velocidad+1 auxVelocity+1 numPata+1 pata+1"),
        (ObjetoId.Loro, "Parrot", "Loro", "numLoro+1 loroObj+1 loros+1"),
        (ObjetoId.Escorbuto, "Scurvy", "Escorbuto", "vidaMaxima-20 vida-20 corazones-1 daño+25 numVidas-1 NumVidas-1 numEscorbuto+1 escorbuto+1"),
        (ObjetoId.Sable, "Saber", "Sable", "daño+25 numSable+1 sable+1"),
        (ObjetoId.Coco, "Coconut", "Coco", "vidaMaxima+20 vida+20 corazones+1 velocidad-1 auxVelocity-1 numVidas+1 NumVidas+1 numCoco+1 coco+1"),
        (ObjetoId.Narval, "Narwhal", "Narval", "penetration+1 numNarval+1 narval+1"),
        (ObjetoId.Muñeco, "Voodoo Doll", "Muñeco Vudú", "tempMaxVudu+2 numVudu+1 vudu+1"),
        // The rum leaves the steering speed alone.
        (ObjetoId.Ron, "Rum", "Ron", "daño+25 tiempoDisparo-0.5 numRon+1 botella+1"),
        (ObjetoId.BalaKraken, "Kraken bullet", "Bala Kraken", "secondsRoot+1 numBalaKraken+1 balaKraken+1"),
        (ObjetoId.PezGlobo, "Blowfish", "Pez Globo", "poison+1 secondsPoison+3 numPezGlobo+1 pezGlobo+1"),
        (ObjetoId.Parche, "Patch", "Parche", "daño+25 tipoDisparo? numParche+1 parche+1"),
        (ObjetoId.Sexante, "Sextant", "Sextante", "numSexante+1 sexante+1"),
    };

    /// <summary>
    /// Turns each table row into two cases, the English label picked from the chest and the Spanish
    /// one bought in the shop, which makes 26 cases from 13 items.
    /// </summary>
    public static IEnumerable<object[]> Efectos()
    {
        foreach (var t in Tabla)
        {
            yield return new object[] { t.Id, false, t.En, t.Cambios };
            yield return new object[] { t.Id, true, t.Es, t.Cambios };
        }
    }

    /// <summary>
    /// Flattens ship fields, static counters and the saved heart count into one dictionary of
    /// doubles, so a single loop can compare them. A name used in Tabla needs an entry here,
    /// because the comparison walks this dictionary's keys.
    /// </summary>
    private static Dictionary<string, double> Estado(Harness h)
    {
        var j = h.Jugador;
        int loros = 0;
        // Parrots are counted as live entities bearing the name that the Paneles template gives
        // them, which proves that one was spawned and not merely counted.
        foreach (var e in h.Scene.Entities) if (e.Name == "LoroPrueba" && !e.IsRemoved) loros++;
        // "numVidas" is the live counter and "NumVidas" its copy in the preferences; a missing key
        // reads as -99, far from any real count.
        return new Dictionary<string, double>
        {
            ["vidaMaxima"] = j.vidaMaxima, ["vida"] = j.vida, ["velocidad"] = j.velocidad, ["auxVelocity"] = j.auxVelocity,
            ["daño"] = j.daño, ["tiempoDisparo"] = j.tiempoDisparo, ["poison"] = j.poison, ["poisonDamage"] = j.poisonDamage,
            ["tipoDisparo"] = j.tipoDisparo, ["penetration"] = Controller.penetration, ["secondsRoot"] = Controller.secondsRoot,
            ["secondsPoison"] = Controller.secondsPoison, ["tempMaxVudu"] = Controller.tempMaxVudu, ["numVidas"] = Controller.numVidas,
            ["NumVidas"] = h.Prefs.GetInt("NumVidas", -99), ["corazones"] = Controller.numCorazonesTot, ["loros"] = loros,
            ["numNaranja"] = Controller.numNaranja, ["numPata"] = Controller.numPata, ["numLoro"] = Controller.numLoro,
            ["numEscorbuto"] = Controller.numEscorbuto, ["numSable"] = Controller.numSable, ["numCoco"] = Controller.numCoco,
            ["numNarval"] = Controller.numNarval, ["numVudu"] = Controller.numVudu, ["numRon"] = Controller.numRon,
            ["numBalaKraken"] = Controller.numBalaKraken, ["numPezGlobo"] = Controller.numPezGlobo,
            ["numParche"] = Controller.numParche, ["numSexante"] = Controller.numSexante,
            ["naranja"] = BotonObj.naranja, ["pata"] = BotonObj.pata, ["loroObj"] = BotonObj.loroObj,
            ["escorbuto"] = BotonObj.escorbuto, ["sable"] = BotonObj.sable, ["coco"] = BotonObj.coco,
            ["narval"] = BotonObj.narval, ["vudu"] = BotonObj.vudu, ["botella"] = BotonObj.botella,
            ["balaKraken"] = BotonObj.balaKraken, ["pezGlobo"] = BotonObj.pezGlobo, ["parche"] = BotonObj.parche,
            ["sexante"] = BotonObj.sexante,
        };
    }

    /// <summary>
    /// Runs one item through a real button press, by one of the two routes, and compares the full
    /// state before and after. The label is what selects the effect, so the test overwrites the
    /// label instead of hunting for a seed that offers the item.
    /// </summary>
    [Theory]
    [MemberData(nameof(Efectos))]
    public void Each_item_changes_exactly_its_values_whether_picked_or_bought(ObjetoId id, bool tienda, string etiqueta, string cambios)
    {
        // The label is always in the other language than the game's.
        var p = new Paneles(language: tienda ? "English" : "Spanish");
        var h = p.H;
        UiButton boton;
        if (tienda)
        {
            // The first slot is used whatever the item's tier. A tier 3 item bought here must
            // still cost the tier 3 price, so the checks below also prove that the price follows
            // the item and not the slot.
            p.AbrirTienda();
            p.Tienda.Tienda.title1!.Text = etiqueta;
            boton = p.Tienda.Compras[0].Entity.GetComponent<UiButton>()!;
        }
        else
        {
            // The label is written after the round has ended and one more frame has run, so
            // nothing set up in those frames can replace the chosen name.
            p.TerminarRonda(1);
            h.RunFrames(1);
            p.Objetos.nombre1!.Text = etiqueta;
            boton = p.Cofre.Boton1.Entity.GetComponent<UiButton>()!;
        }
        Controller.money = 100_000;
        int tier = Catalogo.Get(id).Tier;
        // Buying changes these static prices, so they are copied before the click.
        var precios = (ComprarObj.precioTier1, ComprarObj.precioTier2, ComprarObj.precioTier3);
        // Puts the saved count level with the live one, so both differences start from the same
        // number. With a count of 5, a missing key would make the saved value go from -99 to 6, a
        // change of 105 instead of 1.
        h.Prefs.SetInt("NumVidas", Controller.numVidas);
        var antes = Estado(h);

        Assert.True(boton.Click());

        var despues = Estado(h);
        var esperado = new Dictionary<string, double>();
        // Splits "vida-20" at its sign into the key "vida" and the change -20. The sign stays with
        // the number, so the parser reads the direction too, and "vida+20" gives 20.
        foreach (var c in cambios.Split(' '))
        {
            // NaN marks a value whose change is not fixed in advance; the loop below skips it.
            if (c.EndsWith('?')) { esperado[c.TrimEnd('?')] = double.NaN; continue; }
            int i = c.IndexOfAny(new[] { '+', '-' });
            esperado[c[..i]] = double.Parse(c[i..], CultureInfo.InvariantCulture);
        }
        // Walks the whole snapshot and not just the expected changes, so a side effect on an
        // unlisted value fails too.
        foreach (var (clave, valor) in antes)
        {
            if (esperado.TryGetValue(clave, out var d) && double.IsNaN(d)) continue;
            double delta = esperado.TryGetValue(clave, out d) ? d : 0;
            // The tolerance absorbs float rounding in values such as tiempoDisparo once they are
            // widened to double.
            Assert.True(Math.Abs(despues[clave] - valor - delta) < 1e-4, $"{clave}: {valor} -> {despues[clave]}, expected change {delta}");
        }
        // The patch picks its side at random, so either value passes here.
        if (id == ObjetoId.Parche) Assert.Contains(h.Jugador.tipoDisparo, new[] { 1, 2 });

        var precioAntes = tier == 1 ? precios.Item1 : tier == 2 ? precios.Item2 : precios.Item3;
        if (tienda)
        {
            // The charge is the price from before the click, and just the bought item's tier
            // doubles. A first tier 2 purchase at 1300 leaves 98,700 gold and the prices 700, 2600
            // and 2000.
            Assert.Equal(100_000 - precioAntes, Controller.money);
            Assert.Equal((tier == 1 ? 2 : 1) * precios.Item1, ComprarObj.precioTier1);
            Assert.Equal((tier == 2 ? 2 : 1) * precios.Item2, ComprarObj.precioTier2);
            Assert.Equal((tier == 3 ? 2 : 1) * precios.Item3, ComprarObj.precioTier3);
            Assert.False(boton.Entity.ActiveSelf);
        }
        else
        {
            // The chest is free, and picking from it must also hand control back: panel closed,
            // pause lifted, pause button and joystick shown again.
            Assert.Equal(100_000, Controller.money);
            Assert.False(p.Cofre.Panel.ActiveSelf);
            Assert.False(Controller.pausa);
            Assert.True(p.BotonPausa.ActiveSelf);
            Assert.True(p.Joystick.ActiveSelf);
        }
    }

    /// <summary>
    /// The trailing space in "Orange " is the point: names must match exactly, with no trimming,
    /// and a press on an unknown name still has to end the pause.
    /// </summary>
    [Fact]
    public void A_label_that_names_no_item_closes_the_chest_and_applies_nothing()
    {
        var p = new Paneles();
        p.TerminarRonda(1);
        p.H.RunFrames(1);
        p.Objetos.nombre2!.Text = "Orange ";
        var antes = Estado(p.H);
        Assert.True(p.Cofre.Boton2.Entity.GetComponent<UiButton>()!.Click());
        Assert.Equal(antes, Estado(p.H));
        Assert.False(p.Cofre.Panel.ActiveSelf);
        Assert.False(Controller.pausa);
    }

    /// <summary>
    /// Scurvy lowers the maximum from 40 to 20 and cuts life to that new maximum, so 35 becomes 20
    /// and not 15. The orange adds 20 to both, 80 of 100 becoming 100 of 120, which is six hearts
    /// at 20 life apiece.
    /// </summary>
    [Theory]
    [InlineData(ObjetoId.Escorbuto, 35, 40, 20, 20, 1, -1)]
    [InlineData(ObjetoId.Naranja, 80, 100, 100, 120, 6, 1)]
    public void Heart_items_rebuild_the_row_and_cap_the_life(ObjetoId id, int vida, int max, int vidaFinal, int maxFinal, int corazones, int vidas)
    {
        var p = new Paneles();
        var j = p.H.Jugador;
        j.vidaMaxima = max;
        j.vida = vida;
        // The life fields were set by hand, so the heart row is brought into line with them before
        // the item changes it.
        p.H.Controller.EditarCorazon();
        int numVidas = Controller.numVidas, daño = j.daño;
        p.Cofre.Boton1.Aplicar(id);
        Assert.Equal((vidaFinal, maxFinal, corazones), (j.vida, j.vidaMaxima, Controller.numCorazonesTot));
        // The array of hearts has to agree with the counter, or the row and the number would drift
        // apart.
        Assert.Equal(corazones, Controller.corazones.Length);
        Assert.Equal(numVidas + vidas, Controller.numVidas);
        Assert.Equal(numVidas + vidas, p.H.Prefs.GetInt("NumVidas"));
        Assert.Equal(daño + (id == ObjetoId.Escorbuto ? 25 : 0), j.daño);
    }

    /// <summary>
    /// The first blowfish switches the poison on for 3 seconds and leaves its damage at 5; the
    /// second raises the damage to 10 and leaves the duration alone. One comes from the chest and
    /// one from the shop, so both routes must see the same state.
    /// </summary>
    [Fact]
    public void The_second_blowfish_strengthens_the_poison_the_first_one_started()
    {
        var p = new Paneles();
        var j = p.H.Jugador;
        p.AbrirTienda();
        p.Cofre.Boton1.PezGlobo();
        Assert.Equal((1, 5, 3.0f), (j.poison, j.poisonDamage, Controller.secondsPoison));
        p.Tienda.Compras[2].PezGlobo();
        Assert.Equal((1, 10, 3.0f), (j.poison, j.poisonDamage, Controller.secondsPoison));
    }

    /// <summary>
    /// Starts at 50 damage to tell doubling from adding: the table's daño+25 alone would fit
    /// either, but 50 has to become 100.
    /// </summary>
    [Fact]
    public void The_patch_doubles_the_damage_and_keeps_one_broadside_drawn_at_random()
    {
        var p = new Paneles();
        var j = p.H.Jugador;
        var lados = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Reseeding for every pass makes the draws repeatable while still varying them, so
            // both sides turn up in the set.
            p.H.Runtime.Random.Reseed(seed);
            // Both fields are reset because the patch changes them; otherwise the damage would go
            // on doubling from pass to pass.
            j.daño = 50;
            j.tipoDisparo = 0;
            p.Cofre.Boton1.Parche();
            Assert.Equal(100, j.daño);
            lados.Add(j.tipoDisparo);
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, lados);
    }

    /// <summary>
    /// With one parrot already counted, the chest's effect spawns it again and leaves both counters
    /// alone, whereas a purchase counts a second one, taking numLoro from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 2, 1)]
    public void The_parrot_comes_back_to_the_ship_without_recounting_it_from_the_chest(bool tienda, int numLoro, int loroObj)
    {
        var p = new Paneles();
        Controller.numLoro = 1;
        int antes = BotonObj.loroObj;
        // Moves the ship off the origin, so a parrot spawned at a default position would fail the
        // last check.
        p.H.Player.Transform.Position = new Vector3(3, -2, 0);
        if (tienda)
        {
            p.AbrirTienda();
            p.Tienda.Compras[0].Loro();
        }
        else p.H.Controller.botonObj!.Loro();
        Assert.Equal(numLoro, Controller.numLoro);
        Assert.Equal(antes + loroObj, BotonObj.loroObj);
        var loro = p.H.Scene.FindByName("LoroPrueba");
        Assert.NotNull(loro);
        Assert.Equal(new Vector3(3, -2, 0), loro!.Transform.Position);
    }

    /// <summary>
    /// Most limits are tested as a pair, the last accepted value and the first refused one. The rum
    /// needs tiempoDisparo strictly above 0.5, and the -2 row shows that everything tested below
    /// the threshold is refused, not just the exact value.
    /// </summary>
    [Theory]
    [InlineData(ObjetoId.Naranja, "numVidas=11", true)]
    [InlineData(ObjetoId.Naranja, "numVidas=12", false)]
    [InlineData(ObjetoId.Coco, "numVidas=11", true)]
    [InlineData(ObjetoId.Coco, "numVidas=12", false)]
    [InlineData(ObjetoId.Loro, "numLoro=0", true)]
    [InlineData(ObjetoId.Loro, "numLoro=1", false)]
    [InlineData(ObjetoId.Escorbuto, "vidaMaxima=40", true)]
    [InlineData(ObjetoId.Escorbuto, "vidaMaxima=20", false)]
    [InlineData(ObjetoId.Narval, "numNarval=2", true)]
    [InlineData(ObjetoId.Narval, "numNarval=3", false)]
    [InlineData(ObjetoId.Muñeco, "numVudu=2", true)]
    [InlineData(ObjetoId.Muñeco, "numVudu=3", false)]
    [InlineData(ObjetoId.Ron, "tiempoDisparo=0.51", true)]
    [InlineData(ObjetoId.Ron, "tiempoDisparo=0.5", false)]
    [InlineData(ObjetoId.Ron, "tiempoDisparo=-2", false)]
    [InlineData(ObjetoId.Parche, "numParche=0", true)]
    [InlineData(ObjetoId.Parche, "numParche=1", false)]
    [InlineData(ObjetoId.Sexante, "numSexante=0", true)]
    [InlineData(ObjetoId.Sexante, "numSexante=1", false)]
    public void Offer_limits(ObjetoId id, string ajustes, bool ofrecible)
    {
        // The limits read static counters that outlive a test, so they are cleared first and the
        // row's own setting is the one that decides.
        Paneles.SinLimites();
        var j = new Jugador();
        Paneles.Poner(j, ajustes);
        Assert.Equal(ofrecible, Catalogo.Ofrecible(id, j));
    }

    [Theory]
    [InlineData(ObjetoId.PataPalo)]
    [InlineData(ObjetoId.Sable)]
    [InlineData(ObjetoId.BalaKraken)]
    [InlineData(ObjetoId.PezGlobo)]
    public void One_item_of_each_tier_is_never_limited(ObjetoId id)
    {
        var j = new Jugador();
        Paneles.Poner(j, "numVidas=12 numLoro=1 vidaMaxima=20 numNarval=3 numVudu=3 tiempoDisparo=0 numParche=1 numSexante=1");
        Assert.True(Catalogo.Ofrecible(id, j));
    }
}
