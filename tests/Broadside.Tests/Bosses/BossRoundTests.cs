/*
 * Plays a Harness up to a boss round and checks what follows: the boss, its banner and music, the
 * end of the round, a continued save and a world with no boss. EnRonda stops at the first moment
 * of a round; the tests then step frames and read the scene and the Controller's static fields.
 * The classes that change static game state share one xUnit collection, so they do not run in
 * parallel with each other.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Enemies;
using Broadside.Game.Menus;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Bosses;

[Collection(PartidaCollection.Name)]
public class BossRoundTests
{
    /// <summary>
    /// Returns with the wanted round just begun and no frame run in it, so a boss is not there yet
    /// and the caller's first RunFrames brings it. For round 10 the loop ends rounds until the
    /// counter reads 9, and the last TerminarRonda opens round 10.
    /// </summary>
    private static Harness EnRonda(int round, int world = 1, string language = "English")
    {
        var h = new Harness(world: world, language: language);
        h.RunFrames(1);
        while (h.Controller.round < round - 1) h.TerminarRonda();
        // The merchants called by those round ends would still be waiting where the boss comes in.
        foreach (var e in h.Scene.Entities) if (e.Tag == "Mercante") h.Scene.Remove(e);
        h.RunFrames(1);
        h.TerminarRonda();
        return h;
    }

    // Round 10 brings the first boss and round 20 the second, each at (0, 40), named by the banner.
    [Theory]
    [InlineData(10, "English", "BarcoFantasma", 1, "Ghost Ship")]
    [InlineData(10, "Spanish", "BarcoFantasma", 1, "Barco Fantasma")]
    [InlineData(20, "English", "BarcoHielo", 2, "Ice Ship")]
    [InlineData(20, "Spanish", "BarcoHielo", 2, "Barco de Hielo")]
    public void A_boss_round_brings_its_boss_and_its_banner(int round, string language, string tag, int tipoboss, string nombre)
    {
        var h = EnRonda(round, language: language);
        h.Jugador.invulnerabilidad = true;
        // Counted before the frame that spawns the boss, so the same number four seconds later
        // shows that no ordinary ship was added.
        int naves = h.ContarNombre("EnemigoNormal");
        h.RunFrames(1);
        var boss = h.Scene.FindWithTag(tag);
        Assert.NotNull(boss);
        Assert.Equal(new Vector3(0, 40, 0), boss!.Transform.Position);
        Assert.Equal(tipoboss, Controller.tipoboss);
        Assert.True(BossTraducir.empezar);
        Assert.False(round == 10 ? BarcoFantasma.barcoMuerto : BarcoHielo.barcoMuerto);
        Assert.Contains(h.Audio.Played, s => s == Broadside.Game.Scenes.Sounds.Boss);
        h.RunFrames(60 * 4);
        // No ordinary ship joins the boss, and the enemies-left label reads 0 while it lives.
        Assert.Equal(naves, h.ContarNombre("EnemigoNormal"));
        Assert.Equal("0", h.Controller.enemiesLeft!.Text);
        Assert.False(Controller.rondaTerminada);
        Assert.Equal(nombre, h.Scene.FindBehaviour<BossTraducir>()!.img!.Text);
    }

    [Fact]
    public void The_round_ends_on_the_first_frame_after_the_boss_has_gone()
    {
        var h = EnRonda(10);
        h.Jugador.invulnerabilidad = true;
        h.RunFrames(2);
        var g = h.Scene.FindBehaviour<BarcoFantasma>()!;
        // Sinks the boss by hand, without a shot. boss1Muerto must follow within 200 frames, and
        // the round must still be open on that frame.
        g.vida = 0;
        g.muerto = true;
        Assert.True(h.RunUntil(() => Controller.boss1Muerto, 200));
        Assert.False(Controller.rondaTerminada);
        h.RunFrames(1);
        Assert.True(Controller.rondaTerminada);
        Assert.True(h.Controller.siguienteBtn!.ActiveSelf || h.Controller.obj!.ActiveSelf);
        h.RunFrames(120);
        Assert.Equal(0, h.Contar<BarcoFantasma>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_boss_tune_takes_over_from_the_sea_while_the_boss_lives(int mute)
    {
        var h = EnRonda(10);
        h.Jugador.invulnerabilidad = true;
        var mar = h.Scene.FindWithTag("GameController")!.GetComponent<AudioSource>()!;
        var jefe = h.Scene.FindByName("MusicaJefe")!.GetComponent<AudioSource>()!;
        Assert.Equal(Broadside.Game.Scenes.Sounds.MusicBoss, jefe.Clip);
        Assert.True(mar.IsPlayingLoop);
        Controller.muteGame = mute;
        h.RunFrames(3);
        // With mute 0 the pair is sea off, boss on. With mute 1 both are off, so muting must
        // silence the sea without letting the boss tune start.
        Assert.Equal((false, mute == 0), (mar.IsPlayingLoop, jefe.IsPlayingLoop));
        var g = h.Scene.FindBehaviour<BarcoFantasma>()!;
        (g.vida, g.muerto) = (0, true);
        Assert.True(h.RunUntil(() => Controller.boss1Muerto, 200));
        h.RunFrames(1);
        Assert.Equal((mute == 0, false), (mar.IsPlayingLoop, jefe.IsPlayingLoop));
    }

    // A save made as a boss round begins has not spawned its boss yet: continuing brings it again.
    [Theory]
    [InlineData(10, "BarcoFantasma")]
    [InlineData(20, "BarcoHielo")]
    public void Continuing_a_save_made_as_a_boss_round_begins_brings_the_boss_again(int round, string tag)
    {
        var h = AutopilotBossRunTests.Continuar(round);
        h.RunFrames(1);
        Assert.Equal(round, h.Controller.round);
        Assert.NotNull(h.Scene.FindWithTag(tag));
        Assert.Equal(1, h.Scene.Entities.Count(e => e.Tag == tag && Entity.Exists(e)));
        // Ten more frames would show a spawn that repeats: the count must stay at one.
        h.RunFrames(10);
        Assert.Equal(1, h.Scene.Entities.Count(e => e.Tag == tag && Entity.Exists(e)));
    }

    // A world without bosses (world 3) must not hold its boss rounds open: they end as if the boss had sunk, every
    // kill counted and no gold paid.
    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    public void A_boss_round_whose_boss_cannot_be_spawned_ends_at_once_without_gold(int round)
    {
        var h = EnRonda(round, world: 3);
        // Read before any frame of the round, so the later comparison shows that killCount was
        // filled up to the whole total and that money did not move.
        long oro = Controller.money;
        int total = Controller.spawnTotal;
        h.RunFrames(2);
        Assert.True(Controller.rondaTerminada);
        Assert.Equal(total, Controller.killCount);
        Assert.Equal(oro, Controller.money);
        Assert.Equal(0, Controller.tipoboss);
        Assert.False(BossTraducir.empezar);
        Assert.Equal(round == 20, h.Controller.victory!.ActiveSelf);
    }

    [Fact]
    public void Round_ten_of_world_one_sets_the_untouched_boss_flag_and_a_hit_clears_it()
    {
        var h = EnRonda(9);
        // The game is still in round 9, so this click is what opens round 10 and sets the flag.
        // The button is shown by hand because the round has not been played out.
        h.Controller.siguienteBtn!.SetActive(true);
        h.Controller.siguienteBtn.GetComponent<Broadside.Engine.UI.UiButton>()!.Click();
        Assert.Equal(1, h.Prefs.GetInt(Claves.LogroGolpeadoBoss1));
        h.RunFrames(2);
        h.Hit("BalaEnemiga");
        h.RunFrames(2);
        Assert.Equal(0, h.Prefs.GetInt(Claves.LogroGolpeadoBoss1));
    }
}

/// <summary>
/// Boss numbers 1 to 4 have names; 0 and 5, on either side of that range, give null. Catalan gets
/// the English name, and Abaloth reads the same in both languages.
/// </summary>
public class BossTraducirTests
{
    [Theory]
    [InlineData(1, "Spanish", "Barco Fantasma")]
    [InlineData(1, "English", "Ghost Ship")]
    [InlineData(2, "Spanish", "Barco de Hielo")]
    [InlineData(2, "Catalan", "Ice Ship")]
    [InlineData(3, "Spanish", "Abaloth")]
    [InlineData(3, "English", "Abaloth")]
    [InlineData(4, "Spanish", "Barco de Fuego")]
    [InlineData(4, "English", "Flame Ship")]
    [InlineData(0, "English", null)]
    [InlineData(5, "Spanish", null)]
    public void Names_by_boss_and_language(int tipoboss, string idioma, string? nombre)
        => Assert.Equal(nombre, BossTraducir.Nombre(tipoboss, idioma));
}

[Collection(PartidaCollection.Name)]
public class BossBannerTests
{
    /// <summary>
    /// Measures the fade one frame at a time until the banner clears empezar itself. arriba keeps
    /// the last frame on which the opacity still rose with activo false, and the rest of total is
    /// the fade out: 100 frames up and 190 in all leave 90.
    /// </summary>
    [Fact]
    public void The_banner_fades_in_over_about_100_frames_out_over_about_90_then_stays_hidden()
    {
        var h = Flota.Nueva();
        var banner = h.Scene.FindBehaviour<BossTraducir>()!;
        Controller.tipoboss = 2;
        h.RunFrames(3);
        Assert.Equal(0f, banner.img!.Color.A);
        BossTraducir.empezar = true;
        int arriba = 0, total = 0;
        float max = 0f;
        // The cap of 400 ends the loop if empezar is never cleared, and the range checks below
        // then fail instead of the test hanging.
        while (BossTraducir.empezar && total < 400)
        {
            h.RunFrames(1);
            total++;
            // Compared before max is updated; the other way round no frame would count as higher.
            if (!banner.activo && banner.img.Color.A > max) arriba = total;
            max = MathF.Max(max, banner.img.Color.A);
        }
        Assert.InRange(arriba, 98, 101);
        Assert.InRange(total - arriba, 88, 92);
        Assert.True(max > 0.98f);
        Assert.Equal("Ice Ship", banner.img.Text);
        Assert.Equal(banner.img.Color.A, banner.fondo!.Color.A);
        // One frame after the end the opacity must be exactly 0, not a small remainder of the
        // fade.
        h.RunFrames(1);
        Assert.Equal(0f, banner.img.Color.A);
        Assert.Equal(0f, banner.fondo.Color.A);
    }
}
