/*
 * Runs the player's ship inside a simulated game scene and checks its stats, steering, damage,
 * poison, freeze, healing, looks and death. A test builds a Harness and runs a frame or more,
 * because the ship takes its stats in its start-up on the first frame. It then either calls a
 * Jugador method directly and reads the result at once, or plants a stick push or a hit and lets
 * frames carry it through input, collision and timers. Frame counts stand for time at 60 frames
 * per second. Gold value, pause and heart state live in static fields of Jugador and Controller.
 */
using System.Numerics;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests write static fields such as
/// Controller.pausa and Jugador.valorDinero, so running beside another test of the game would let
/// one change the other's values.
/// </summary>
[Collection(PartidaCollection.Name)]
public class PlayerShipTests
{
    /// <summary>
    /// The columns are type, life, speed, reload seconds, damage, shot speed and gold value. Type 0
    /// is the plain case; type 1, for example, gives up speed (4 instead of 5) for faster shots (12
    /// instead of 10) and double gold.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 5.0f, 3.0f, 25, 10.0f, 100)]
    [InlineData(1, 100, 4.0f, 3.0f, 25, 12.0f, 200)]
    [InlineData(3, 100, 5.0f, 2.5f, 25, 10.0f, 100)]
    [InlineData(4, 100, 6.0f, 3.0f, 25, 10.0f, 100)]
    [InlineData(6, 120, 5.0f, 3.0f, 50, 10.0f, 100)]
    [InlineData(8, 120, 5.0f, 2.5f, 25, 10.0f, 100)]
    [InlineData(9, 140, 4.0f, 2.5f, 50, 12.0f, 100)]
    public void New_run_takes_the_stats_of_the_ship_type(int type, int life, float speed, float reload, int damage, float shotSpeed, int gold)
    {
        var h = new Harness(ship: type);
        h.RunFrames(1);
        var j = h.Jugador;
        Assert.Equal((life, life), (j.vida, j.vidaMaxima));
        Assert.Equal(speed, j.velocidad);
        Assert.Equal(speed, j.auxVelocity);
        Assert.Equal(damage, j.daño);
        Assert.Equal(shotSpeed, j.velocidadBala);
        Assert.Equal(gold, Jugador.valorDinero);
        Assert.Equal((1.0f, 0, 5, 0), (j.duracionBala, j.poison, j.poisonDamage, j.tipoDisparo));
        // The countdown has run one frame already.
        Assert.Equal(reload - 1f / 60f, j.tiempoDisparo, 4);
        // The gold value is held twice, in the static field and in the stored preferences, and
        // start-up must leave both equal.
        Assert.Equal(gold, h.Prefs.GetInt("ValorDinero"));
        Assert.Equal(1, h.Prefs.GetInt("ModDinero"));
        Assert.Same(Art.ShipLooks(type)[0], j.spriteFull);
    }

    [Fact]
    public void Ship_type_nine_reshapes_its_hull_and_others_keep_the_scene_shape()
    {
        var h = new Harness(ship: 9);
        h.RunFrames(1);
        var c = h.Player.GetComponent<CapsuleCollider>()!;
        Assert.Equal(Jugador.OffsetSantisima, c.Offset);
        Assert.Equal(Jugador.SizeSantisima, c.Size);

        // A second ship of type 0 shows that the reshaping belongs to type 9: here the collider
        // still has the hull size the scene gave it.
        var h0 = new Harness(ship: 0);
        h0.RunFrames(1);
        Assert.Equal(MapScene1.TamañoCasco, h0.Player.GetComponent<CapsuleCollider>()!.Size);
    }

    [Fact]
    public void Unknown_ship_type_keeps_scene_values_and_writes_the_current_gold_value()
    {
        var h = new Harness(ship: 12);
        // Left by an earlier run in this program; the ship's start-up (the first frame) writes it back.
        Jugador.valorDinero = 123;
        h.RunFrames(1);
        // Type 12 matches no set of stats, so the maximum life stays at the scene's 100 and the
        // static gold value is stored unchanged.
        Assert.Equal(100, h.Jugador.vidaMaxima);
        Assert.Equal(123, h.Prefs.GetInt("ValorDinero"));
    }

    /// <summary>
    /// Measured as a length, the rows close in on a threshold of about 0.7: (0.5, 0.48) is 0.693
    /// and leaves the ship still, while (0.5, 0.49) is just over 0.7 and moves it. The negative row
    /// shows that direction does not matter.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.3f, false)]
    [InlineData(0.7f, 0.7f, true)]
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.48f, false)]
    [InlineData(-1f, 0f, true)]
    public void Ship_moves_only_with_the_stick_almost_at_its_rim(float x, float y, bool moves)
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Joystick.SetAxes(x, y);
        // Called directly, with no frame after SetAxes, so the velocity read below comes from
        // exactly these axes. It is the raw push times speed, not a normalised direction: (0.7,
        // 0.7) gives (3.5, 3.5).
        h.Jugador.movimiento();
        var v = h.Player.Body!.Velocity;
        if (moves) Assert.Equal(new Vector2(x, y) * 5f, v);
        else Assert.Equal(Vector2.Zero, v);
    }

    [Fact]
    public void Ship_sails_with_keys_and_turns_to_its_heading()
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Stick(1, 1);
        h.RunFrames(60);
        var p = h.Player.Transform.Position;
        // A keyed diagonal is a push at the rim: 5 units/s along (0.707, 0.707) for about a second.
        Assert.InRange(p.X, 3.3f, 3.7f);
        Assert.InRange(p.Y, 3.3f, 3.7f);
        Assert.Equal(45f, h.Player.Transform.Rotation, 2);
        // Headings are signed degrees, so straight down is -90 rather than 270, and one frame is
        // enough to turn the ship fully.
        h.Stick(0, -1);
        h.RunFrames(1);
        Assert.Equal(-90f, h.Player.Transform.Rotation, 2);
        h.Stick(-1, 0);
        h.RunFrames(1);
        // Straight sideways turns the ship too (it would otherwise slide broadside on).
        Assert.Equal(180f, h.Player.Transform.Rotation, 2);
        h.Stick(1, 0);
        h.RunFrames(1);
        Assert.Equal(0f, h.Player.Transform.Rotation, 2);
        // The angle expected below, 107.46, is the arccosine of the horizontal axis, -0.3. The
        // direction of the vector (-0.3, 0.8) itself would be about 110.56, so a change in how the
        // heading is computed shows up here.
        h.Stick(-0.3f, 0.8f);
        h.RunFrames(1);
        h.Stick(0, 0);
        h.RunFrames(1);
        // No push keeps the last heading.
        Assert.Equal(107.46f, h.Player.Transform.Rotation, 1);
    }

    /// <summary>
    /// Position, push and expected velocity at speed 5. At x = 47 a push of (0.8, 0.6) loses its
    /// outward x and keeps 0.6 * 5 = 3 upward; in the corner (47, 37) both parts go; a push of -1
    /// leads back inside and keeps its full -5. At x = 46.76 the ship is still within bounds, so
    /// the edge lies between that and 47.
    /// </summary>
    [Theory]
    [InlineData(47f, 0f, 0.8f, 0.6f, 0f, 3f)]
    [InlineData(47f, 37f, 0.8f, 0.6f, 0f, 0f)]
    [InlineData(47f, 37f, -1f, 0f, -5f, 0f)]
    [InlineData(-47f, -37f, -0.6f, 0.8f, 0f, 4f)]
    [InlineData(0f, -37f, 0.8f, -0.6f, 4f, 0f)]
    [InlineData(46.76f, 0f, 1f, 0f, 5f, 0f)]
    public void Sea_bounds_stop_the_outward_part_of_the_push(float px, float py, float dx, float dy, float vx, float vy)
    {
        var h = new Harness();
        h.RunFrames(2);
        // The ship is placed past the edge and movimiento is called before any frame runs, so
        // physics has no chance to move it first.
        h.Player.Transform.Position = new Vector3(px, py, 0);
        h.Joystick.SetAxes(dx, dy);
        h.Jugador.movimiento();
        var v = h.Player.Body!.Velocity;
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
    }

    /// <summary>
    /// The columns are the tag of what touches the ship, the life lost, whether that object is
    /// destroyed, and whether the explosion appears at the ship instead of at the object. Money
    /// stands for a contact that does no harm.
    /// </summary>
    [Theory]
    [InlineData("BalaDamage", 40, true, false)]
    [InlineData("BalaEnemiga", 20, true, false)]
    [InlineData("ExplosionBarril", 20, false, false)]
    [InlineData("BalaVenenos", 20, true, false)]
    [InlineData("BalaHielo", 20, true, false)]
    [InlineData("Serpiente", 20, false, true)]
    [InlineData("BalaGigante", 40, true, true)]
    [InlineData("Money", 0, false, false)]
    public void Damage_by_tag(string tag, int loss, bool otherDestroyed, bool effectAtShip)
    {
        var h = new Harness();
        h.RunFrames(3);
        h.Player.Transform.Position = new Vector3(3, 2, 0);
        h.RunFrames(1);
        var shot = h.Hit(tag);
        // The shot sits 0.3 to the right of the ship: close enough to touch, yet far enough for
        // the effect's x, compared to two decimals, to tell which of the two it was placed on.
        shot.Transform.Position = new Vector3(3.3f, 2f, 0);
        h.RunFrames(1);
        // One frame after the contact no poison tick has come yet, so BalaVenenos shows its direct
        // loss of 20 alone.
        Assert.Equal(100 - loss, h.Jugador.vida);
        Assert.Equal(otherDestroyed, !Broadside.Engine.Entity.Exists(shot));
        Assert.Equal(tag == "BalaVenenos", h.Jugador.poisoned);
        Assert.Equal(tag == "BalaHielo", h.Jugador.congelado);
        var effect = h.Scene.FindByName("Explosion");
        if (loss == 0 || tag == "ExplosionBarril") Assert.Null(effect);
        else
        {
            Assert.NotNull(effect);
            float ex = effectAtShip ? 3f : 3.3f;
            Assert.Equal(ex, effect!.Transform.Position.X, 2);
        }
    }

    [Fact]
    public void Invulnerable_ship_ignores_every_hit()
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Jugador.invulnerable();
        h.Hit("BalaDamage");
        h.RunFrames(2);
        Assert.Equal(100, h.Jugador.vida);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void A_hit_in_round_ten_loses_the_untouched_boss_flag(int round, bool cleared)
    {
        // The flag is stored as 1 before the run begins, so a 0 later can come only from the hit
        // and not from a missing key.
        var h = new Harness(prefs: p => p.SetInt("LogroGolpeadoBoss1", 1));
        h.RunFrames(2);
        h.Controller.round = round;
        h.Hit("BalaDamage");
        h.RunFrames(1);
        Assert.Equal(60, h.Jugador.vida);
        Assert.Equal(cleared ? 0 : 1, h.Prefs.GetInt("LogroGolpeadoBoss1"));
        // The hearts were refreshed with a loss: two of five are empty.
        Assert.False(Controller.daño);
        Assert.Same(Art.CorazonVacio, Heart(3));
        Assert.Same(Art.CorazonVacio, Heart(4));
    }

    [Fact]
    public void Poison_lasts_two_and_a_half_seconds_with_two_ticks_and_is_not_extended()
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Hit("BalaVenenos");
        h.RunFrames(1);
        Assert.Equal(80, h.Jugador.vida);
        // About one second after the hit the first tick takes 10, from 80 to 70.
        h.RunFrames(65);
        Assert.Equal(70, h.Jugador.vida);
        // The second hit costs its direct 20 but must leave the running poison timer alone. If it
        // restarted the 2.5 s, a third tick would fall within the last wait and leave 30 instead
        // of 40.
        h.Hit("BalaVenenos");
        h.RunFrames(1);
        Assert.Equal(50, h.Jugador.vida);
        h.RunFrames(60);
        Assert.Equal(40, h.Jugador.vida);
        // 2.5 s after the first hit the poison is over: no third tick.
        h.RunFrames(120);
        Assert.False(h.Jugador.poisoned);
        Assert.Equal(40, h.Jugador.vida);
        // The timer is back at its full length, ready for the next poisoning.
        Assert.Equal(2.5f, h.Jugador.timerPoisoned);
    }

    [Fact]
    public void Freeze_halves_speed_tints_cyan_and_a_new_hit_restarts_it()
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Hit("BalaHielo");
        h.RunFrames(1);
        Assert.True(h.Jugador.congelado);
        h.Joystick.SetAxes(1, 0);
        // The axes are set and movimiento is called with no frame between, so the speed read is
        // the halved one: 5 / 2 = 2.5.
        h.Jugador.movimiento();
        Assert.Equal(2.5f, h.Player.Body!.Velocity.X);
        h.RunFrames(90);
        Assert.Equal(Broadside.Engine.Color.Cyan, h.Player.GetComponent<Broadside.Engine.SpriteRenderer>()!.Color);
        var again = h.Hit("BalaHielo");
        h.RunFrames(1);
        // 1.5 s in, the second hit keeps it frozen two more seconds.
        h.RunFrames(100);
        // By now 191 frames, about 3.2 s, have passed since the first hit, so a freeze of two
        // seconds that was not restarted would be long over.
        Assert.True(h.Jugador.congelado);
        // These frames bring the count to 131 after the second hit, just past its two seconds, and
        // the tint must go together with the flag.
        h.RunFrames(30);
        Assert.False(h.Jugador.congelado);
        Assert.Equal(Broadside.Engine.Color.White, h.Player.GetComponent<Broadside.Engine.SpriteRenderer>()!.Color);
        Assert.False(Broadside.Engine.Entity.Exists(again));
    }

    [Theory]
    [InlineData(95, 100, 20, 100)]
    [InlineData(60, 100, 20, 80)]
    [InlineData(100, 100, 20, 100)]
    [InlineData(-30, 100, 20, -10)]
    public void Healing_caps_at_the_maximum(int life, int max, int heal, int expected)
    {
        var h = new Harness();
        h.RunFrames(2);
        // Life is set and cura called with no frame between, so death handling cannot step in. The
        // row with -30 shows that only the upper end is capped: -30 + 20 stays at -10.
        h.Jugador.vida = life;
        h.Jugador.vidaMaxima = max;
        h.Jugador.cura(heal);
        Assert.Equal(expected, h.Jugador.vida);
    }

    /// <summary>
    /// The limits fit an integer third, doubled afterwards. For 140 the third is 46 and two thirds
    /// are 92, so 93 still shows look 0, 92 shows look 1 and 46 shows look 2. Computing 140 * 2 / 3
    /// = 93 would move the first limit. Look 3 is kept for a life of 0.
    /// </summary>
    [Theory]
    [InlineData(100, 67, 0)]
    [InlineData(100, 66, 1)]
    [InlineData(100, 34, 1)]
    [InlineData(100, 33, 2)]
    [InlineData(100, 1, 2)]
    [InlineData(100, 0, 3)]
    [InlineData(140, 93, 0)]
    [InlineData(140, 92, 1)]
    [InlineData(140, 46, 2)]
    public void Damage_looks_are_thirds_of_the_maximum(int max, int life, int look)
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Jugador.vidaMaxima = max;
        h.Jugador.vida = life;
        h.Jugador.cambiarSprites();
        Assert.Same(Art.ShipLooks(0)[look], h.Player.GetComponent<Broadside.Engine.SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Death_stops_the_ship_and_shows_nothing_but_the_wreck()
    {
        var h = new Harness();
        h.RunFrames(2);
        // The life left equals the damage of BalaEnemiga, so the hit lands on exactly 0, which
        // already counts as death.
        h.Jugador.vida = 20;
        h.Hit("BalaEnemiga");
        h.RunFrames(1);
        Assert.True(h.Jugador.muerto);
        h.Stick(1, 0);
        h.RunFrames(10);
        Assert.Equal(Vector2.Zero, h.Player.Body!.Velocity);
        Assert.Same(Art.ShipLooks(0)[3], h.Player.GetComponent<Broadside.Engine.SpriteRenderer>()!.Sprite);
        // The default of 5 tells a stored 0 from a missing key: the saved run must really have
        // been written off.
        Assert.Equal(0, h.Prefs.GetInt("PartidaGuardada", 5));
    }

    [Fact]
    public void After_a_pause_the_ship_waits_for_the_stick_to_change()
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Stick(1, 0);
        h.RunFrames(5);
        Controller.pausa = true;
        h.RunFrames(3);
        Assert.Equal(Vector2.Zero, h.Player.Body!.Velocity);
        Controller.pausa = false;
        h.RunFrames(20);
        // Stick held still through the pause: the ship does not move.
        Assert.Equal(0f, h.Jugador.velocidad);
        Assert.Equal(Vector2.Zero, h.Player.Body!.Velocity);
        // Going from (1, 0) to (0.9, 0.3) is the change the ship waits for. The push is still
        // about 0.95 long, so it also passes the threshold for moving.
        h.Stick(0.9f, 0.3f);
        h.RunFrames(2);
        Assert.Equal(5f, h.Jugador.velocidad);
        Assert.NotEqual(Vector2.Zero, h.Player.Body!.Velocity);
    }

    /// <summary>
    /// Reads the sprite a heart shows now from the static array Controller.corazones. With 20 life
    /// to a heart, a life of 60 leaves indices 0 to 2 full and 3 and 4 empty.
    /// </summary>
    private static Broadside.Engine.Sprite? Heart(int i) => Controller.corazones[i]!.GetComponent<Broadside.Engine.SpriteRenderer>()!.Sprite;
}
