/*
 * Checks the player's broadsides: reload, shot direction and speed, lifetime under pause, muzzle
 * flash, homing and the collateral achievement. Ready starts a run with the gun loaded, most tests
 * call disparar directly, and Shots collects the live shots from the scene. Shot and kill counts
 * are static on Controller, as is the pause flag, so tests change them there and then run a frame
 * for the game to react.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class PlayerFireTests
{
    /// <summary>
    /// The countdown is zeroed after the first frames, since a positive value would block the shot.
    /// </summary>
    private static Harness Ready()
    {
        var h = new Harness();
        h.RunFrames(2);
        h.Jugador.tiempoDisparo = 0;
        return h;
    }

    /// <summary>
    /// Entities already due for removal are left out, so a spent shot still in the list is not
    /// counted.
    /// </summary>
    private static List<Entity> Shots(Harness h) => h.Scene.Entities.Where(e => e.Tag == "Bala" && !e.RemovalPending).ToList();

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(-0.4f, true)]
    public void Fires_only_when_reloaded(float countdown, bool fires)
    {
        var h = Ready();
        h.Jugador.tiempoDisparo = countdown;
        h.Jugador.disparar();
        Assert.Equal(fires ? 2 : 0, Shots(h).Count);
        // Firing sets the countdown to 3.0 whatever it was: from -0.4 it becomes 3.0, not 2.6. A
        // refused shot leaves it untouched.
        Assert.Equal(fires ? 3.0f : countdown, h.Jugador.tiempoDisparo);
        // Counts broadsides, not balls: two shots leave but the counter rises by one.
        Assert.Equal(fires ? 1 : 0, Controller.shoots);
    }

    [Fact]
    public void A_dead_ship_cannot_fire()
    {
        var h = Ready();
        h.Jugador.vida = 0;
        h.Jugador.disparar();
        Assert.Empty(Shots(h));
    }

    /// <summary>
    /// The numbers are x, y pairs. With heading (1, 0) the sides are (0, 10) and (0, -10); adding
    /// the ship's (5, 0) gives (5, 10) and (5, -10). Their order is compared too.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 5f, 10f, 5f, -10f })]
    [InlineData(1, new[] { 5f, 10f })]
    [InlineData(2, new[] { 5f, -10f })]
    public void Broadsides_leave_at_right_angles_plus_the_ship_velocity(int pattern, float[] velocities)
    {
        var h = Ready();
        h.Jugador.tipoDisparo = pattern;
        h.Jugador.direccionBala = new Vector2(1, 0);
        h.Player.Body!.Velocity = new Vector2(5, 0);
        h.Jugador.disparar();
        var got = Shots(h).Select(s => s.Body!.Velocity).ToList();
        var want = Enumerable.Range(0, velocities.Length / 2).Select(i => new Vector2(velocities[2 * i], velocities[2 * i + 1])).ToList();
        Assert.Equal(want, got);
        Assert.Equal(1, Controller.shoots);
    }

    [Fact]
    public void A_short_heading_still_gives_shots_of_full_speed()
    {
        var h = Ready();
        // This heading has length 0.75, so without normalising the shots would leave at 7.5 and
        // not 10.
        h.Jugador.direccionBala = new Vector2(0.6f, 0.45f);
        h.Jugador.disparar();
        foreach (var s in Shots(h)) Assert.Equal(10f, s.Body!.Velocity.Length(), 4);
    }

    [Fact]
    public void The_fire_button_and_space_fire_and_the_countdown_reads_three_two_one_fire()
    {
        var h = Ready();
        h.Runtime.Input.PressAction(InputAction.Fire);
        h.RunFrames(1);
        Assert.Equal(1, Controller.shoots);
        var label = h.Jugador.disparoText!;
        var image = h.Jugador.imagenBotonDisp!;
        var seen = new List<(string, Sprite?)>();
        for (int i = 0; i < 200; i++)
        {
            h.RunFrames(1);
            // A label is stored just when it changes, together with the image shown then, so 200
            // frames shrink to four entries. The loop has to outlast the 3.0 reload to reach the
            // last one.
            if (seen.Count == 0 || seen[^1].Item1 != label.Text) seen.Add((label.Text, image.Sprite));
        }
        Assert.Equal(new[] { ("3", Art.Bomba3), ("2", Art.Bomba2), ("1", Art.Bomba1), ("Fire!", Art.Bomba0) }, seen.Select(x => (x.Item1, x.Item2!)));
        // The first shot came from the input action; this one goes through the on-screen button.
        h.Scene.FindByName("Disparar")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(2, Controller.shoots);
    }

    [Fact]
    public void Shots_live_their_lifetime_and_a_pause_freezes_it()
    {
        var h = Ready();
        h.Jugador.disparar();
        h.RunFrames(1);
        var shot = Shots(h)[0];
        // Remembered before the pause, because pausing sets the body's velocity to zero and
        // resuming must bring back this value.
        var start = shot.Body!.Velocity;
        h.RunFrames(35);
        Controller.pausa = true;
        // Far longer than a shot lives. It is alive after 36 running frames and gone by 68, so the
        // paused frames must not count.
        h.RunFrames(600);
        Assert.True(Entity.Exists(shot));
        Assert.Equal(Vector2.Zero, shot.Body!.Velocity);
        Controller.pausa = false;
        h.RunFrames(2);
        Assert.Equal(start, shot.Body!.Velocity);
        h.RunFrames(30);
        Assert.False(Entity.Exists(shot));
    }

    [Fact]
    public void Muzzle_flash_when_a_shot_leaves_the_hull_and_it_rides_with_the_ship()
    {
        var h = Ready();
        h.Jugador.disparar();
        Assert.True(h.RunUntil(() => h.Scene.FindByName("ExplosionDisparo") != null, 30));
        var flash = h.Scene.FindByName("ExplosionDisparo")!;
        Assert.True(flash.GetComponent<explosion>()!.jugador);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Homing_aid_locks_on_a_listed_enemy_only_with_the_sextant(int sextants, bool locks)
    {
        var h = Ready();
        Controller.numSexante = sextants;
        var enemy = h.Scene.CreateEntity("Blanco");
        enemy.Tag = "EnemigoNormal";
        enemy.Transform.Position = new Vector3(1.5f, 1.5f, 0);
        // The target is built by hand; its tag and collider are what the aid has to find it by.
        enemy.AddComponent<Broadside.Engine.Physics.Body>().Kind = Broadside.Engine.Physics.BodyKind.Kinematic;
        enemy.AddComponent<Broadside.Engine.Physics.CircleCollider>().Radius = 0.3f;
        h.Jugador.direccionBala = new Vector2(1, 0);
        h.Jugador.disparar();
        h.RunFrames(3);
        var aids = Shots(h).Select(s => s.GetComponentInChildren<Sexante>()!).ToList();
        Assert.Equal(locks, aids.Any(a => a.aimbot && a.enemy == enemy));
        if (locks)
        {
            // The aid sits on a child entity, so the shot itself is its parent.
            var shot = aids.First(a => a.aimbot).Entity.Transform.Parent!.Entity;
            var toEnemy = Vector2.Normalize(new Vector2(1.5f, 1.5f) - new Vector2(shot.Transform.Position.X, shot.Transform.Position.Y));
            Assert.Equal(10f, shot.Body!.Velocity.Length(), 3);
            // The dot product of two unit vectors above 0.99 means the shot points within about 8
            // degrees of the enemy; the speed check before it shows that homing turns the shot
            // without speeding it up.
            Assert.True(Vector2.Dot(Vector2.Normalize(shot.Body.Velocity), toEnemy) > 0.99f);
        }
    }

    [Fact]
    public void Two_kills_within_a_second_of_a_shot_earn_the_collateral_achievement()
    {
        var h = Ready();
        h.RunFrames(90);
        // No shot yet: kills alone earn nothing (also on a continued run with kills restored).
        Controller.killCount += 2;
        h.RunFrames(1);
        Assert.False(h.Prefs.HasKey("LogroCollateral"));
        h.Jugador.tiempoDisparo = 0;
        h.Jugador.disparar();
        // Half a second at 60 frames a second, inside the window; the kills are then added
        // straight to the counter.
        h.RunFrames(30);
        Controller.killCount += 2;
        h.RunFrames(1);
        Assert.Equal(1, h.Prefs.GetInt("LogroCollateral"));
    }

    [Fact]
    public void Kills_more_than_a_second_after_the_shot_earn_nothing()
    {
        var h = Ready();
        h.Jugador.disparar();
        // One frame past the same second, so the window has just closed.
        h.RunFrames(61);
        Controller.killCount += 2;
        h.RunFrames(1);
        Assert.False(h.Prefs.HasKey("LogroCollateral"));
    }
}
