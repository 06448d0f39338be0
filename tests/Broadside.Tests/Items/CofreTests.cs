/*
 * Checks the reward chest from its parts up to whole rounds. The static tier weights in Objetos
 * decide which tier a roll gives and shift as rounds pass; Tier then fills one slot, walking past
 * items the player may not be offered and avoiding what slot one holds. Paneles sets up a game
 * with the chest panel and ends rounds on request. Weights and item counters are static, so tests
 * set the values they depend on before they draw.
 */
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Run;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Items;

/// <summary>The reward chest: tier draw, weights, the walk past refused items, no repeats, texts and the pause.</summary>
[Collection(PartidaCollection.Name)]
public class CofreTests
{
    /// <summary>
    /// Both limits are inclusive. With 80 and 15, rolls to 80 give tier 1, rolls to 95 (80 + 15)
    /// give tier 2 and the rest tier 3. With tier1 at -10 even a roll of 0 is past the first limit,
    /// and tier 2 runs to 35.
    /// </summary>
    [Theory]
    [InlineData(80, 15, 0, 1)]
    [InlineData(80, 15, 80, 1)]
    [InlineData(80, 15, 81, 2)]
    [InlineData(80, 15, 95, 2)]
    [InlineData(80, 15, 96, 3)]
    [InlineData(80, 15, 99, 3)]
    [InlineData(65, 25, 65, 1)]
    [InlineData(65, 25, 66, 2)]
    [InlineData(65, 25, 90, 2)]
    [InlineData(65, 25, 91, 3)]
    [InlineData(-10, 45, 0, 2)]
    [InlineData(-10, 45, 35, 2)]
    [InlineData(-10, 45, 36, 3)]
    public void Tier_of_a_roll(float tier1, float tier2, int roll, int tier)
    {
        Objetos.tier1 = tier1;
        Objetos.tier2 = tier2;
        Assert.Equal(tier, Objetos.TierDe(roll));
    }

    /// <summary>
    /// Round 1 leaves the weights alone, the rows from 2 to 19 move them once by -15, +10 and +5,
    /// and from round 20 they are set to 33 each, which adds up to 99.
    /// </summary>
    [Theory]
    [InlineData(1, 80f, 15f, 5f)]
    [InlineData(2, 65f, 25f, 10f)]
    [InlineData(19, 65f, 25f, 10f)]
    [InlineData(20, 33f, 33f, 33f)]
    [InlineData(23, 33f, 33f, 33f)]
    public void Weights_move_by_the_round(int round, float t1, float t2, float t3)
    {
        (Objetos.tier1, Objetos.tier2, Objetos.tier3) = (80f, 15f, 5f);
        Objetos.DesplazarPesos(round);
        Assert.Equal((t1, t2, t3), (Objetos.tier1, Objetos.tier2, Objetos.tier3));
    }

    // Weights left after each chest. The panel's first showing draws twice but moves the weights once,
    // so a run whose first chest in the scene is round 5 (a continued run) matches one played straight.
    [Theory]
    [InlineData(new[] { 1, 5, 10, 15 }, new[] { 80f, 15f, 5f, 65f, 25f, 10f, 50f, 35f, 15f, 35f, 45f, 20f })]
    [InlineData(new[] { 5, 10 }, new[] { 65f, 25f, 10f, 50f, 35f, 15f })]
    public void Chests_of_a_run_leave_the_listed_weights(int[] rondas, float[] pesos)
    {
        var p = new Paneles();
        for (int i = 0; i < rondas.Length; i++)
        {
            p.TerminarRonda(rondas[i]);
            Assert.True(p.Cofre.Panel.ActiveSelf);
            p.H.RunFrames(2);
            // The expected weights lie flat, three to a chest: for i = 1 they are entries 3 to 5,
            // which is 65, 25, 10 in the first row.
            Assert.Equal((pesos[3 * i], pesos[3 * i + 1], pesos[3 * i + 2]), (Objetos.tier1, Objetos.tier2, Objetos.tier3));
            // Taking an item finishes this chest before the loop ends the next round.
            Assert.True(p.Cofre.Boton1.Entity.GetComponent<UiButton>()!.Click());
        }
    }

    // The chest comes after round 1 and every fifth round before the last; round 20 ends the run with the victory instead.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(15, true)]
    [InlineData(16, false)]
    [InlineData(19, false)]
    [InlineData(20, false)]
    public void The_chest_opens_after_round_one_and_every_fifth_round_but_not_after_the_last(int round, bool chest)
    {
        var p = new Paneles();
        p.TerminarRonda(round);
        p.H.RunFrames(1);
        Assert.True(Controller.rondaTerminada);
        Assert.Equal(chest, p.Cofre.Panel.ActiveSelf);
        Assert.Equal(round == 20, p.H.Controller.victory!.ActiveSelf);
    }

    /// <summary>
    /// A language other than Spanish, here French, falls back to the English texts.
    /// </summary>
    [Theory]
    [InlineData("English", "Select")]
    [InlineData("Spanish", "Seleccionar")]
    [InlineData("French", "Select")]
    public void The_chest_pauses_the_run_and_offers_two_different_items(string language, string caption)
    {
        var p = new Paneles(language);
        p.TerminarRonda(1);
        p.H.RunFrames(2);
        var o = p.Objetos;
        Assert.True(Controller.pausa);
        Assert.False(p.BotonPausa.ActiveSelf);
        Assert.False(p.Joystick.ActiveSelf);
        Assert.Equal((caption, caption), (o.texto1!.Text, o.texto2!.Text));
        var a = Catalogo.PorNombre(o.nombre1!.Text);
        var b = Catalogo.PorNombre(o.nombre2!.Text);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a, b);
        Assert.Equal(a!.Nombre(language), o.nombre1.Text);
        // The sprites must be the catalogue's own objects. One picture is checked in each slot, so
        // a mix-up between the slots would show.
        Assert.Same(a.Imagen, o.spr1!.Sprite);
        Assert.Same(b!.Stat, o.stat2!.Sprite);
    }

    /// <summary>
    /// Each row gives a tier, the number to start from, the player's settings and the item
    /// expected. In tier 3, numParche=1 refuses number 3 and the walk stops at the Sextant; with
    /// numSexante=1 as well it runs past the end and starts over, reaching the Kraken bullet.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "numLoro=1", "Scurvy")]
    [InlineData(1, 3, "numLoro=1 vidaMaxima=20", "Orange")]
    [InlineData(1, 3, "numLoro=1 vidaMaxima=20 numVidas=12", "Wooden leg")]
    [InlineData(1, 1, "numVidas=12", "Wooden leg")]
    [InlineData(1, 4, "", "Scurvy")]
    [InlineData(2, 5, "tiempoDisparo=0.5", "Saber")]
    [InlineData(2, 2, "numVidas=12", "Narwhal")]
    [InlineData(2, 3, "numNarval=3 numVudu=3 tiempoDisparo=0.5", "Saber")]
    [InlineData(2, 4, "", "Voodoo Doll")]
    [InlineData(3, 3, "numParche=1", "Sextant")]
    [InlineData(3, 3, "numParche=1 numSexante=1", "Kraken bullet")]
    [InlineData(3, 4, "numSexante=1", "Kraken bullet")]
    public void A_refused_item_walks_on_to_the_next_number_of_its_tier(int tier, int numero, string ajustes, string ofrecido)
    {
        var p = new Paneles();
        // SinLimites has to come first, so that only the name=value pairs applied by Poner can
        // cause a refusal.
        Paneles.SinLimites();
        Paneles.Poner(p.H.Jugador, ajustes);
        p.Objetos.Tier(tier, 0, numero);
        Assert.Equal(ofrecido, p.Objetos.nombre1!.Text);
        Assert.Equal(tier, p.Objetos.tierElegido);
    }

    /// <summary>
    /// A repeat sends slot two on to the next tier, and from tier 3 back to tier 1. In the last row
    /// the second draw starts at number 3, walks past two refused items onto the Kraken bullet that
    /// slot one already holds, and so ends in tier 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 2, "", 1)]
    [InlineData(1, 2, 1, 2, "", 2)]
    [InlineData(2, 1, 2, 1, "", 3)]
    [InlineData(2, 1, 2, 3, "", 2)]
    [InlineData(3, 1, 3, 3, "numParche=1 numSexante=1", 1)]
    public void Slot_two_never_repeats_slot_one(int tier1, int n1, int tier2, int n2, string ajustes, int tierSlot2)
    {
        var p = new Paneles();
        Paneles.SinLimites();
        Paneles.Poner(p.H.Jugador, ajustes);
        var o = p.Objetos;
        o.Tier(tier1, 0, n1);
        string primero = o.nombre1!.Text;
        o.Tier(tier2, 1, n2);
        // Filling slot two must leave slot one as it was.
        Assert.Equal(primero, o.nombre1.Text);
        Assert.NotEqual(primero, o.nombre2!.Text);
        Assert.Equal(tierSlot2, Catalogo.PorNombre(o.nombre2.Text)!.Tier);
    }

    [Theory]
    [InlineData(80f, 15f)]
    [InlineData(33f, 33f)]
    [InlineData(-10f, 45f)]
    public void Drawn_offers_are_never_refused_or_repeated(float tier1, float tier2)
    {
        var p = new Paneles();
        var j = p.H.Jugador;
        // These settings refuse several items, so draws often have to walk on. With tier1 at -10
        // no roll from 0 up gives tier 1, yet its items can still come up when slot two steps on
        // from a repeat in tier 3.
        Paneles.Poner(j, "numVidas=12 numLoro=1 tiempoDisparo=0 numParche=1 numSexante=1 numNarval=3");
        var vistos = new HashSet<ObjetoId>();
        for (int i = 0; i < 300; i++)
        {
            (Objetos.tier1, Objetos.tier2) = (tier1, tier2);
            // The weights are set again before each draw, so all 300 use this row's values
            // whatever a draw does to them.
            p.Objetos.ObtenerObjetos();
            var a = Catalogo.PorNombre(p.Objetos.nombre1!.Text)!;
            var b = Catalogo.PorNombre(p.Objetos.nombre2!.Text)!;
            Assert.NotEqual(a.Id, b.Id);
            Assert.True(Catalogo.Ofrecible(a.Id, j) && Catalogo.Ofrecible(b.Id, j), a.Id + " / " + b.Id);
            vistos.Add(a.Id);
            vistos.Add(b.Id);
        }
        // Every item these limits leave can come up.
        Assert.Superset(new HashSet<ObjetoId> { ObjetoId.PataPalo, ObjetoId.Escorbuto, ObjetoId.Sable, ObjetoId.Muñeco, ObjetoId.BalaKraken, ObjetoId.PezGlobo }, vistos);
    }

    [Theory]
    [InlineData("English", 0, "The most feared animal in the ocean immobilizes you with its tentacles")]
    [InlineData("English", 1, "The most feared animal in the ocean freezes you to the bone")]
    [InlineData("Spanish", 1, "El animal más temido del océano te inmoviliza hasta los huesos")]
    public void The_kraken_bullet_reads_differently_in_the_english_second_slot(string language, int slot, string descripcion)
    {
        var p = new Paneles(language);
        var o = p.Objetos;
        // For the second slot, slot one first takes number 2; otherwise the Kraken bullet would
        // count as a repeat and be moved to another tier.
        o.Tier(3, 0, slot == 0 ? 1 : 2);
        if (slot == 1) o.Tier(3, 1, 1);
        var label = slot == 0 ? o.descripcion1! : o.descripcion2!;
        // Lines are broken at spaces only, within the slot's width.
        Assert.Equal(descripcion, label.Text.Replace('\n', ' '));
        Assert.All(label.Text.Split('\n'), l => Assert.InRange(l.Length, 1, o.caracteresLinea));
        // Without at least one break the length check above would prove nothing about wrapping.
        Assert.Contains('\n', label.Text);
    }

    [Theory]
    [InlineData("English", ObjetoId.PataPalo, "Don’t understimate the speed of a wooden legged pirate")]
    [InlineData("English", ObjetoId.Coco, "Well, it’s a coconut, what do you expect?")]
    [InlineData("Spanish", ObjetoId.Coco, "Pues es un coco, ¿qué esperas?")]
    [InlineData("Spanish", ObjetoId.Muñeco, "La brujería pirata hace huir a cualquier marinero")]
    public void Slot_texts_follow_the_language(string language, ObjetoId id, string descripcion)
    {
        var p = new Paneles(language);
        Paneles.SinLimites();
        var info = Catalogo.Get(id);
        // Asking for the item by its own tier and number avoids the random draw, and with the
        // limits lifted the walk stops on it at once.
        p.Objetos.Tier(info.Tier, 0, info.Numero);
        Assert.Equal(language == "Spanish" ? info.NombreEs : info.NombreEn, p.Objetos.nombre1!.Text);
        Assert.Equal(descripcion, p.Objetos.descripcion1!.Text.Replace('\n', ' '));
    }
}
