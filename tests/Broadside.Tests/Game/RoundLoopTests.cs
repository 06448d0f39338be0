/*
 * Checks the loop of a run: its start, the timed spawning of enemies, the weighted choice of ship,
 * the end of a round, the next-round button and victory. A round ends once Controller.killCount
 * reaches Controller.spawnTotal; RondaTerminada then heals the ship and prepares the next quota
 * and weights, and the button raises the round number. Tests reach a given moment by writing those
 * static counters or the round directly, then run a frame or call RondaTerminada. The two counters
 * run on over the whole run and are not reset between rounds.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>
/// The counters, the pause flag and the gold are static in Controller, so these tests share one
/// xUnit collection with others that use them and do not run in parallel with those.
/// </summary>
[Collection(PartidaCollection.Name)]
public class RoundLoopTests
{
    /// <summary>
    /// A bare entity in place of an enemy ship. It has no components to move, fight or die with, so
    /// spawned ones stay alive and can be counted by name.
    /// </summary>
    private static readonly Template Dummy = new("Dummy", s => s.CreateEntity("Dummy"));

    /// <summary>
    /// The French row covers a language without its own text, which falls back to English.
    /// </summary>
    [Theory]
    [InlineData("English", "Round: 1")]
    [InlineData("Spanish", "Ronda: 1")]
    [InlineData("French", "Round: 1")]
    public void New_run_labels_round_one_enemy_left_and_no_gold(string language, string label)
    {
        var h = new Harness(language: language);
        h.RunFrames(1);
        Assert.Equal(label, h.Controller.roundText!.Text);
        Assert.Equal("1", h.Controller.enemiesLeft!.Text);
        Assert.Equal("0", h.Controller.moneyText!.Text);
        Assert.Equal(1, h.Prefs.GetInt("NumPartidas"));
        Assert.Equal((1920, 1080, true), h.App.Resolution);
    }

    /// <summary>
    /// World 1 begins with normal ships alone and world 2 with fast ones alone. World 3 has no
    /// starting weights and, like world 1, shows the sea marMundo1.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 0)]
    [InlineData(2, 0, 100)]
    [InlineData(3, 0, 0)]
    public void New_run_weights_by_world(int world, int normal, int rapido)
    {
        var h = new Harness(world: world);
        h.RunFrames(1);
        Assert.Equal((normal, rapido), (h.Controller.probNormal, h.Controller.probRapido));
        Assert.Equal(world == 2, h.Scene.FindByName("marMundo2")!.ActiveSelf);
        Assert.Equal(world != 2, h.Scene.FindByName("marMundo1")!.ActiveSelf);
    }

    [Fact]
    public void Spawn_points_in_turn_every_three_seconds_and_at_most_five_alive()
    {
        var h = new Harness();
        h.RunFrames(1);
        var c = h.Controller;
        c.barcoNormal = Dummy;
        // Round 1 has a quota of one ship. Raising both the quota and the running total to 20
        // leaves the limit on living ships as the one thing that can stop the spawning.
        c.spawn = 20;
        Controller.spawnTotal = 20;
        var seen = new List<Vector3>();
        // Five ships at three seconds each need about 15 s. The loop asks for a sixth and so runs
        // to its limit of 1800 frames, which is what proves that none comes.
        for (int i = 0; i < 60 * 30 && seen.Count < 6; i++)
        {
            int before = c.spawneados;
            h.RunFrames(1);
            // zonaRespawn is read in the very frame the count changes, while it still holds the
            // point just used. The four points are taken in a fixed circle, and the fifth ship is
            // back at the first.
            if (c.spawneados != before) seen.Add(c.zonaRespawn);
        }
        Assert.Equal(new[] { new Vector3(0, 40, 0), new Vector3(60, 0, 0), new Vector3(0, -40, 0), new Vector3(-60, 0, 0), new Vector3(0, 40, 0) }, seen.Take(5));
        // Five alive: no sixth ship however long we wait.
        Assert.Equal(5, c.spawneados);
        Assert.Equal(5, Controller.maximo);
        Assert.Equal(5, h.ActiveCount("Dummy"));
        // Lowering maximo, which counts living ships, acts as if one had been sunk. The next ship
        // then needs a full three seconds: none within 179 frames, one by frame 181. Time spent at
        // the limit is therefore not saved up.
        Controller.maximo = 4;
        h.RunFrames(179);
        Assert.Equal(5, c.spawneados);
        h.RunFrames(2);
        Assert.Equal(6, c.spawneados);
    }

    [Fact]
    public void A_slot_without_a_ship_spawns_and_counts_nothing()
    {
        var h = new Harness(world: 2);
        h.RunFrames(1);
        var c = h.Controller;
        (c.probRapido, c.probCuchilla) = (0, 100);
        // The whole weight lies on a slot without a template. 200 frames are more than one spawn
        // interval, so a ship was due and the empty slot was really picked.
        c.barcoCuchilla = null;
        h.RunFrames(200);
        Assert.Equal((0, 0), (c.spawneados, Controller.maximo));
        // Moving the weight to a filled slot gets spawning going again, and 200 frames have room
        // for one interval of 180 but not for two.
        c.probRapido = 100;
        c.probCuchilla = 0;
        h.RunFrames(200);
        Assert.Equal(1, c.spawneados);
    }

    [Fact]
    public void First_ship_of_a_round_comes_three_seconds_after_the_start()
    {
        var h = new Harness();
        h.Controller.barcoNormal = Dummy;
        Assert.True(h.RunUntil(() => h.Controller.spawneados == 1, 400));
        // Three seconds are 180 frames; the few above that leave room for the start-up frame and
        // rounding in the timer.
        Assert.InRange(h.Runtime.Time.FrameCount, 180, 183);
    }

    /// <summary>
    /// With weights 25, 25, 25, 25, 0 the running sums are 25, 50, 75, 100, 100, and a roll of 99
    /// is first exceeded at slot 3. The comparison is strict: 49 stays under 50 and takes slot 0,
    /// 50 goes on to slot 1. A slot of weight 0 cannot be picked even by a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(1, 99, 25, 25, 25, 25, 0, 3)]
    [InlineData(1, 0, 0, 30, 70, 0, 0, 1)]
    [InlineData(1, 0, 100, 0, 0, 0, 0, 0)]
    [InlineData(1, 49, 50, 50, 0, 0, 0, 0)]
    [InlineData(1, 50, 50, 50, 0, 0, 0, 1)]
    [InlineData(2, 99, 5, 25, 25, 25, 20, 4)]
    [InlineData(2, 10, 5, 25, 25, 25, 20, 1)]
    public void Roll_picks_the_first_slot_whose_running_weight_exceeds_it(int world, int roll, int w1, int w2, int w3, int w4, int w5, int slot)
    {
        var h = new Harness(world: world);
        h.RunFrames(1);
        var c = h.Controller;
        // Five distinct templates let the test tell by identity which slot was picked.
        var t = Enumerable.Range(0, 5).Select(i => new Template("T" + i, s => s.CreateEntity("T" + i))).ToArray();
        // Each world has its own five ships and weights in a fixed slot order, so the same slot
        // number means a different ship in world 1 and world 2.
        if (world == 1)
        {
            (c.barcoNormal, c.barcoRapido, c.barcoVida, c.barcoDaño, c.barcoFuerte) = (t[0], t[1], t[2], t[3], t[4]);
            (c.probNormal, c.probRapido, c.probVida, c.probDamage, c.probDificil) = (w1, w2, w3, w4, w5);
        }
        else
        {
            (c.barcoRapido, c.barcoVeneno, c.barcoLuces, c.barcoBombas, c.barcoCuchilla) = (t[0], t[1], t[2], t[3], t[4]);
            (c.probRapido, c.probVeneno, c.probLuces, c.probBombas, c.probCuchilla) = (w1, w2, w3, w4, w5);
        }
        Assert.Same(t[slot], c.ElegirPlantilla(roll));
    }

    // Quota and weights in force during each round, from a new run in world 1.
    [Theory]
    [InlineData(2, 2, 90, 10, 0, 0, 0)]
    [InlineData(5, 5, 60, 40, 0, 0, 0)]
    [InlineData(6, 5, 50, 50, 0, 0, 0)]
    [InlineData(9, 5, 35, 50, 15, 0, 0)]
    [InlineData(11, 6, 25, 50, 25, 0, 0)]
    [InlineData(15, 10, 25, 30, 25, 20, 0)]
    [InlineData(16, 10, 25, 25, 25, 25, 0)]
    [InlineData(20, 10, 5, 25, 25, 25, 20)]
    public void Round_ends_shape_quota_and_weights(int round, int quota, int w1, int w2, int w3, int w4, int w5)
    {
        var h = new Harness();
        h.RunFrames(1);
        var c = h.Controller;
        // Follows the expected running total, starting with the single ship of round 1.
        int total = 1;
        for (int r = 1; r < round; r++)
        {
            Controller.killCount = Controller.spawnTotal;
            // Called while round still holds the number of the round that ends, because it works
            // out the quota and weights of the one after. Raising the round first would shift the
            // whole table by one.
            c.RondaTerminada();
            c.round++;
            // Cleared by hand, as the next-round button does in play, since this loop does not
            // press it.
            Controller.rondaTerminada = false;
            if (c.round != 10 && c.round != 20) total += c.spawn;
            else total += c.spawn;
        }
        Assert.Equal(quota, c.spawn);
        Assert.Equal((w1, w2, w3, w4, w5), (c.probNormal, c.probRapido, c.probVida, c.probDamage, c.probDificil));
        // spawnTotal grows by each new quota: 1 after the start, 1 + 2 = 3 after round 1, and so
        // on.
        Assert.Equal(total, Controller.spawnTotal);
    }

    [Fact]
    public void Next_round_button_cannot_be_pressed_before_the_run_has_started()
    {
        var h = new Harness(world: 2);
        // No frame has run yet, so the click must be refused. Otherwise the round would not be 1
        // and a round would be stored, which the checks below rule out.
        Assert.False(h.Controller.siguienteBtn!.GetComponent<Broadside.Engine.UI.UiButton>()!.Click());
        h.RunFrames(1);
        Assert.Equal(1, h.Controller.round);
        Assert.Equal(2, h.Prefs.GetInt("Mundo"));
        Assert.False(h.Prefs.HasKey("Ronda"));
    }

    [Fact]
    public void Round_end_acts_once_heals_and_shows_the_next_round_button()
    {
        var h = new Harness();
        h.RunFrames(2);
        var c = h.Controller;
        h.Jugador.vida = 50;
        // Round 1 has one enemy, so a single kill meets the total and the next frame ends the
        // round.
        Controller.killCount = 1;
        h.RunFrames(1);
        Assert.True(Controller.rondaTerminada);
        Assert.True(c.siguienteBtn!.ActiveSelf);
        Assert.Equal(70, h.Jugador.vida);
        Assert.Equal(3, Controller.spawnTotal);
        // The further frames would add another quota to the total of 3 and heal again if the end
        // of the round were handled more than once.
        h.RunFrames(5);
        Assert.Equal(3, Controller.spawnTotal);
        Assert.Equal(1, c.rondaMax);
    }

    [Fact]
    public void Next_round_button_raises_the_round_and_hides_itself()
    {
        var h = new Harness();
        h.RunFrames(2);
        Controller.killCount = 1;
        h.RunFrames(1);
        var sig = h.Controller.siguienteBtn!;
        sig.GetComponent<Broadside.Engine.UI.UiButton>()!.Click();
        Assert.Equal(2, h.Controller.round);
        Assert.False(Controller.rondaTerminada);
        Assert.False(sig.ActiveSelf);
        Assert.True(h.Controller.saving!.ActiveSelf);
        h.RunFrames(1);
        Assert.Equal("Round: 2", h.Controller.roundText!.Text);
        // The total is 3 and one enemy is sunk, so 3 - 1 = 2 are left, the quota of round 2.
        Assert.Equal("2", h.Controller.enemiesLeft!.Text);
        h.RunFrames(61);
        Assert.False(h.Controller.saving!.ActiveSelf);
    }

    /// <summary>
    /// Presses the next-round button without playing the round to its end. The button hides itself
    /// after a click, so it has to be shown again each time; the assertion makes a refused click
    /// fail here and not in a later check.
    /// </summary>
    private static void PulsarSiguiente(Harness h)
    {
        var sig = h.Controller.siguienteBtn!;
        sig.SetActive(true);
        Assert.True(sig.GetComponent<Broadside.Engine.UI.UiButton>()!.Click());
    }

    // From the end of round 9 through round 10 to the start of round 11, with nothing stored beforehand: the game sets
    // the round-10 flag itself, a hit in round 10 clears it, and only an untouched round 10 gives the achievement.
    [Theory]
    [InlineData(1, false, true, true)]
    [InlineData(1, true, true, false)]
    [InlineData(2, false, false, false)]
    public void Next_round_sets_the_untouched_boss_flags_in_world_one(int world, bool hitInRound10, bool flag1, bool flagBoss)
    {
        var h = new Harness(world: world);
        h.RunFrames(2);
        Assert.False(h.Prefs.HasKey(Claves.LogroGolpeadoBoss1));
        h.Controller.round = 9;
        PulsarSiguiente(h);
        Assert.Equal(10, h.Controller.round);
        Assert.Equal(flag1, h.Prefs.GetInt(Claves.LogroGolpeadoBoss1) == 1);
        Assert.False(h.Prefs.HasKey(Claves.LogroGolpeadoBoss));
        if (hitInRound10)
        {
            h.Hit("BalaDamage");
            h.RunFrames(1);
            Assert.Equal(0, h.Prefs.GetInt(Claves.LogroGolpeadoBoss1));
        }
        // Leaving round 10 reads the flag set on entering it. A hit has turned it to 0 in the
        // second row, and world 2 never set it, so neither gets the achievement.
        PulsarSiguiente(h);
        Assert.Equal(11, h.Controller.round);
        Assert.Equal(flagBoss, h.Prefs.GetInt(Claves.LogroGolpeadoBoss) == 1);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Ending_round_twenty_is_victory(int world, bool opensWorld2)
    {
        // A saved run is stored beforehand so that the 0 checked later shows victory cancelling
        // it.
        var h = new Harness(world: world, prefs: p => p.SetInt("PartidaGuardada", 1));
        h.RunFrames(1);
        h.Controller.round = 20;
        Controller.killCount = Controller.spawnTotal;
        // In round 20 the same call that otherwise prepares a next round opens the victory panel
        // and pauses the game instead, and the next-round button stays hidden.
        h.Controller.RondaTerminada();
        Assert.True(h.Controller.victory!.ActiveSelf);
        Assert.True(Controller.pausa);
        Assert.Equal(1, h.Prefs.GetInt("Boss2Destruido"));
        Assert.Equal(20, h.Prefs.GetInt("RondaMax"));
        Assert.Equal(0, h.Prefs.GetInt("PartidaGuardada"));
        Assert.Equal(opensWorld2, h.Prefs.HasKey("Mundo2"));
        Assert.False(h.Controller.siguienteBtn!.ActiveSelf);
        h.RunFrames(1);
        Assert.Equal("Victory", h.Controller.victory!.GetComponentInChildren<Broadside.Engine.UI.UiText>()!.Text);
    }

    [Theory]
    [InlineData(9999, false)]
    [InlineData(10000, true)]
    public void Gold_achievement_at_ten_thousand(long gold, bool set)
    {
        var h = new Harness();
        h.RunFrames(1);
        // Gold is compared in the controller's frame update, so the new amount counts after the
        // next frame. The limit includes 10000 itself.
        Controller.money = gold;
        h.RunFrames(1);
        Assert.Equal(set, h.Prefs.HasKey("LogroMoney"));
    }

    [Fact]
    public void Voodoo_fear_times_out_even_while_paused()
    {
        var h = new Harness();
        h.RunFrames(1);
        // A limit of 2 s is 120 frames: after 115 the fear still holds, after 125 it has ended and
        // its timer is back at 0.
        Controller.tempMaxVudu = 2f;
        Controller.vuduReady = false;
        Controller.vuduFear = true;
        Controller.pausa = true;
        h.RunFrames(115);
        Assert.True(Controller.vuduFear);
        h.RunFrames(10);
        Assert.False(Controller.vuduFear);
        Assert.Equal(0f, h.Controller.tempVudu);
    }

    [Fact]
    public void Pause_hides_the_controls_and_the_death_screen_voids_the_save()
    {
        var h = new Harness(prefs: p => p.SetInt("PartidaGuardada", 1));
        h.RunFrames(2);
        Controller.pausa = true;
        h.RunFrames(1);
        Assert.False(h.Controller.joystick!.ActiveSelf);
        Assert.False(h.Controller.dispararBtn!.ActiveSelf);
        Controller.pausa = false;
        // The flag is set directly, with life still full, so what follows is the controller's
        // answer to muerto and not to a hit.
        h.Jugador.muerto = true;
        h.RunFrames(1);
        Assert.True(h.Controller.restartBtn!.ActiveSelf);
        Assert.Equal(0, h.Prefs.GetInt("PartidaGuardada"));
    }
}
