/*
 * Plays the blade ship, which hurts by ramming, through its cycle: chase, coast for two seconds
 * once within five units, retreat beyond fourteen, chase again. atacar is false during a retreat
 * and persiguiendo is true during a chase; some tests write atacar to enter a phase at once. Where
 * the player rests at the origin, the ship's own position gives distance and bearing. Voodoo fear
 * and the root time are static on Controller, so the tests that set them put them back in a
 * finally block.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Enemies;

[Collection(PartidaCollection.Name)]
public class CuchillasTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The frame run here already picks the phase and sets speed and heading, so a test can check
    /// the velocity straight after.
    /// </summary>
    private static Cuchillas Nueva(Harness h, float x, float y)
    {
        var c = h.Scene.Spawn(PlantillasMundo2.BarcoCuchilla, new Vector3(x, y, 0)).GetComponent<Cuchillas>()!;
        h.RunFrames(1);
        return c;
    }

    /// <summary>
    /// Degrees counter-clockwise from the X axis, between -180 and 180: (0, -1) gives -90, the same
    /// heading as a rotation of 270.
    /// </summary>
    private static float Angulo(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ram_costs_twenty_life_even_through_invulnerability_and_starts_a_retreat_facing_the_player(bool invulnerable)
    {
        var h = Flota.Nueva(jugadorInvulnerable: invulnerable);
        var c = Nueva(h, 8, 0);
        int vida = h.Jugador.vida;
        Assert.True(h.RunUntil(() => c.dado, 240), "the blade ship should reach the ship at rest");
        Assert.Equal(vida - 20, h.Jugador.vida);
        // The ram ends the attack at once, with the clock at zero, and does not wait for the two
        // seconds of coasting.
        Assert.False(c.atacar);
        Assert.Equal(0f, c.temp);
        Assert.Contains(h.Audio.Played, s => s == Sounds.Ram);
        var golpe = h.Scene.FindByName("Explosion")!;
        // The burst sits between the two hulls.
        Assert.InRange(golpe.Transform.Position.X, 0.3f, 1.6f);
        // The retreat sets its velocity and heading on the frame after the ram.
        h.RunFrames(1);
        // Backing off still facing the player.
        var haciaJugador = h.Player.Transform.Position.XY() - c.Transform.Position.XY();
        Assert.Equal(Angulo(haciaJugador), c.Transform.Rotation, 1);
        Assert.True(Vector2.Dot(c.rb2d!.Velocity, haciaJugador) < 0);
        // One frame later, with the hulls still close, no second 20 has been taken.
        Assert.Equal(vida - 20, h.Jugador.vida);
    }

    [Fact]
    public void A_ram_that_empties_the_life_sinks_the_player()
    {
        var h = Flota.Nueva();
        // Exactly the price of one ram, so life lands on 0.
        h.Jugador.vida = 20;
        var c = Nueva(h, 8, 0);
        Assert.True(h.RunUntil(() => c.dado, 240));
        Assert.True(h.Jugador.muerto);
    }

    [Theory]
    [InlineData(20f, 6f)]   // beyond 6 units: the player's speed + 1
    [InlineData(5.8f, 8f)]  // within 6: + 3
    public void It_chases_straight_at_the_player_a_little_faster_than_it(float x, float velocidad)
    {
        var h = Flota.Nueva();
        var c = Nueva(h, x, 0);
        Assert.True(c.persiguiendo);
        // Both rows build on a player's speed of 5: 5 + 1 far off, 5 + 3 near. At 5.8 units the
        // ship is near, but not yet within the five units where it starts to coast.
        Assert.Equal(new Vector2(-velocidad, 0), c.rb2d!.Velocity);
        // The heading along -X may read as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(c.Transform.Rotation), 2);
    }

    [Fact]
    public void Within_five_units_it_coasts_two_seconds_then_retreats_stern_first_beyond_fourteen_and_comes_again()
    {
        var h = Flota.Nueva();
        // The player stands off to the side: the blade ship passes close without touching.
        h.Player.Transform.Position = new Vector3(0, 0, 0);
        // (4, 2.5) is 4.72 units from the player, so the ship coasts from its first frame.
        var c = Nueva(h, 4f, 2.5f);
        Assert.False(c.persiguiendo);
        var rumbo = c.rb2d!.Velocity;
        h.RunFrames(60);
        Assert.True(c.atacar, "still coasting after one second");
        Assert.Equal(rumbo, c.rb2d.Velocity);
        // 61 frames have gone by; 70 more reach past the 120 of the coast with a little to spare.
        Assert.True(h.RunUntil(() => !c.atacar, 70));
        Assert.InRange(c.temp, 0f, 0f);
        h.RunFrames(1);
        // With the player at the origin, the negated position points to it. The turn below is
        // wrapped into 0 to 360: a C# remainder keeps its sign, so -180 becomes 180 once 360 is
        // added.
        var haciaJugador = -c.Transform.Position.XY();
        // Stern to the player, sailing away at its last speed.
        float giro = ((c.Transform.Rotation - Angulo(haciaJugador)) % 360f + 360f) % 360f;
        Assert.Equal(180f, giro, 1);
        Assert.True(Vector2.Dot(c.rb2d.Velocity, haciaJugador) < 0);
        Assert.True(h.RunUntil(() => c.atacar, 600));
        Assert.True(c.persiguiendo);
        // The phase flips on the first frame found beyond 14, so the overshoot is about one frame
        // of travel: 0.13 units at speed 8.
        Assert.InRange(c.Transform.Position.XY().Length(), 14f, 14.3f);
    }

    [Theory]
    [InlineData(20f, true)]    // chasing
    [InlineData(4.9f, true)]   // coasting
    [InlineData(8f, false)]    // already retreating
    public void Voodoo_fear_makes_it_sail_away_whatever_its_phase(float x, bool atacar)
    {
        var h = Flota.Nueva();
        var c = Nueva(h, x, 1f);
        c.atacar = atacar;
        Controller.vuduFear = true;
        try
        {
            h.RunFrames(2);
            var haciaJugador = h.Player.Transform.Position.XY() - c.Transform.Position.XY();
            Assert.True(Vector2.Dot(Vector2.Normalize(c.rb2d!.Velocity), Vector2.Normalize(haciaJugador)) < -0.99f);
            // It never comes back while the fear lasts, even past 14 units.
            c.Transform.Position = new Vector3(30, 0, 0);
            h.RunFrames(2);
            // From (30, 0), away from the player means towards larger X. Without the fear, a
            // distance beyond 14 would start a new chase.
            Assert.True(c.rb2d.Velocity.X > 0);
        }
        finally { Controller.vuduFear = false; }
    }

    [Fact]
    public void A_root_during_the_retreat_leaves_it_standing_until_the_player_is_beyond_fourteen_units()
    {
        var h = Flota.Nueva();
        var c = Nueva(h, 8, 0);
        c.atacar = false;
        Controller.secondsRoot = 1f;
        try
        {
            h.Disparo(c.Transform.Position);
            h.RunFrames(2);
            Assert.True(c.rooteado);
            // 90 frames outlast the 60-frame root by half a second.
            h.RunFrames(90);
            Assert.False(c.rooteado);
            // The root is over, but the retreat goes on at the speed the root left: none.
            Assert.Equal(0f, c.velocidad);
            Assert.Equal(Vector2.Zero, c.rb2d!.Velocity);
            var quieto = c.Transform.Position;
            h.RunFrames(60);
            Assert.Equal(quieto, c.Transform.Position);
            // The ship still lies near x = 8, so this puts the player about 15 units off and ends
            // the retreat. The chase then works out its speed afresh, 6 units a second.
            h.Player.Transform.Position = new Vector3(-7, 0, 0);
            h.RunFrames(2);
            Assert.True(c.atacar);
            Assert.Equal(new Vector2(-6, 0), c.rb2d.Velocity);
        }
        finally { Controller.secondsRoot = 0; }
    }

    [Fact]
    public void A_root_during_the_chase_holds_it_still_and_the_chase_speed_returns_after()
    {
        var h = Flota.Nueva();
        var c = Nueva(h, 20, 0);
        Controller.secondsRoot = 1f;
        try
        {
            h.Disparo(c.Transform.Position);
            h.RunFrames(2);
            Assert.Equal(Vector2.Zero, c.rb2d!.Velocity);
            // 64 frames since the shot, past the 60 of the root. The chase sets its speed again by
            // itself, so the zero left by the root does not last as it does in a retreat.
            h.RunFrames(62);
            Assert.Equal(new Vector2(-6, 0), c.rb2d.Velocity);
        }
        finally { Controller.secondsRoot = 0; }
    }

    [Theory]
    [InlineData(100, "Full")]
    [InlineData(33, "Full")]
    [InlineData(32, "Tocado")]
    [InlineData(17, "Tocado")]
    [InlineData(16, "Jodido")]
    [InlineData(1, "Jodido")]
    [InlineData(0, "Muerto")]
    public void Its_looks_change_at_fixed_lives(int vida, string look)
    {
        // The steps lie at 32 and 16, so these are not thirds of the full 100: at 33 the ship
        // still looks whole.
        var h = Flota.Nueva();
        var c = Nueva(h, 20, 20);
        c.vida = vida;
        c.cambiarSprites();
        Assert.Equal("spr" + look + "Cuchillas", c.spriteRenderer!.Sprite!.Name);
    }

    [Fact]
    public void Sunk_it_pays_counts_and_goes_like_a_standard_ship_and_rams_no_more()
    {
        var h = Flota.Nueva();
        var c = Nueva(h, 20, 20);
        Controller.maximo = 3;
        long oro = Controller.money;
        int kills = Controller.killCount;
        // Equal to the damage of one shot, so a single hit brings it to 0.
        c.vida = 25;
        h.Disparo(c.Transform.Position);
        h.RunFrames(2);
        Assert.True(c.muerto);
        Assert.Equal(oro + 100, Controller.money);
        // This count falls as the ship sinks, while killCount waits until the wreck goes.
        Assert.Equal(2, Controller.maximo);
        // A wreck that drifts onto the player does not hurt it.
        int vida = h.Jugador.vida;
        c.Transform.Position = h.Player.Transform.Position + new Vector3(0.5f, 0, 0);
        h.RunFrames(60);
        Assert.Equal(vida, h.Jugador.vida);
        Assert.Equal(kills, Controller.killCount);
        // 124 frames since the shot, past the 120 for which a wreck stays.
        h.RunFrames(62);
        Assert.Equal(kills + 1, Controller.killCount);
        Assert.False(Entity.Exists(c.Entity));
        Assert.Equal(0, h.ContarNombre("Indicador"));
    }

    [Fact]
    public void World_two_spawns_it_from_the_fifth_slot()
    {
        var h = new Harness(world: 2);
        h.RunFrames(1);
        var c = h.Controller;
        (c.probRapido, c.probCuchilla) = (0, 100);
        // The first slot is 0 wide, so even a draw of 0 passes over it.
        Assert.Same(PlantillasMundo2.BarcoCuchilla, c.ElegirPlantilla(0));
        (c.probRapido, c.probVeneno, c.probLuces, c.probBombas, c.probCuchilla) = (5, 25, 25, 25, 20);
        // The slots add up in order to 5, 30, 55, 80 and 100. A draw equal to a bound belongs to
        // the next slot, so 79 is still the bomb ship and 80 the blade ship.
        Assert.Same(PlantillasMundo2.BarcoCuchilla, c.ElegirPlantilla(80));
        Assert.Same(PlantillasEnemigos.BarcoBombas, c.ElegirPlantilla(79));
    }
}
