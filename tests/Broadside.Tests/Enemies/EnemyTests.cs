/*
 * Runs the standard enemy ships in a stepped scene and checks their whole life: stats chosen by
 * tag, sailing in and circling, firing in pairs, root, poison, fading, sinking and drops.
 * Flota.Nueva gives a fresh scene and Barco puts a ship in it; the first frame then loads the
 * ship's stats, so tests that change a stat run that frame beforehand. Timing checks count frames
 * at 60 to the second and leave a few frames of slack. Gold, kill and hit counters are static and
 * carry over between tests, so most checks compare with a value read earlier in the same test.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Enemies;

[Collection(PartidaCollection.Name)]
public class EnemyTests
{
    /// <summary>
    /// Turns a count of frames into seconds: 240 frames are 4 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry names and this maps them to
    /// templates. An unknown name throws, so a misspelt row fails and does not test the wrong ship.
    /// </summary>
    private static Template Plantilla(string nombre) => nombre switch
    {
        "barcoNormal" => PlantillasEnemigos.BarcoNormal,
        "barcoRapido" => PlantillasEnemigos.BarcoRapido,
        "barcoVida" => PlantillasEnemigos.BarcoVida,
        "barcoDaño" => PlantillasEnemigos.BarcoDaño,
        "barcoFuerte" => PlantillasEnemigos.BarcoFuerte,
        "barcoLuces" => PlantillasEnemigos.BarcoLuces,
        "barcoBombas" => PlantillasEnemigos.BarcoBombas,
        "barcoVeneno" => PlantillasEnemigos.BarcoVeneno,
        _ => throw new ArgumentException(nombre),
    };

    /// <summary>
    /// Columns after the template: tag, looks, life, seconds between firings, shot speed, fading
    /// ship, bomb ship, and the tag of its shot. The poison ship carries the normal ship's tag, so
    /// it has the same stats and looks and differs here in its shot alone.
    /// </summary>
    [Theory]
    [InlineData("barcoNormal", "EnemigoNormal", "Normal", 50, 4f, 8f, false, false, "BalaEnemiga")]
    [InlineData("barcoRapido", "EnemigoRapido", "Rapido", 50, 3f, 8f, false, false, "BalaEnemiga")]
    [InlineData("barcoVida", "EnemigoVida", "Vida", 75, 4f, 8f, false, false, "BalaEnemiga")]
    [InlineData("barcoDaño", "EnemyDamage", "Damage", 75, 4f, 10f, false, false, "BalaDamage")]
    [InlineData("barcoFuerte", "EnemigoDificil", "Dificil", 100, 3f, 10f, false, false, "BalaDamage")]
    [InlineData("barcoLuces", "Luces", "Luces", 75, 4f, 10f, true, false, "BalaEnemiga")]
    [InlineData("barcoBombas", "Bombas", "Bombas", 75, 3f, 10f, false, true, "BalaEnemiga")]
    [InlineData("barcoVeneno", "EnemigoNormal", "Normal", 50, 4f, 8f, false, false, "BalaVenenos")]
    public void Each_variant_takes_its_stats_from_its_tag(string plantilla, string tag, string looks, int vida, float intervalo,
        float velBala, bool luces, bool bombas, string tagBala)
    {
        var h = Flota.Nueva();
        var en = h.Barco(Plantilla(plantilla), 0, 30);
        // The stats are read from the tag on this frame; before it the fields checked below are
        // not yet filled.
        h.RunFrames(1);
        Assert.Equal(tag, en.Entity.Tag);
        Assert.Equal((vida, vida), (en.vida, en.vidaMax));
        Assert.Equal((intervalo, velBala), (en.tiempoDisparo, en.balaVelocidad));
        Assert.Equal((3f, 3f, 2f), (en.velocidad, en.velocidadAnterior, en.temporizadorMuerte));
        Assert.Equal((luces, bombas), (en.luces, en.bombas));
        // The looks run from whole at index 0 to wreck at index 3. Same demands the very object,
        // not an equal one.
        Assert.Same(Art.EnemyLooks(looks)[0], en.sprFull);
        Assert.Same(Art.EnemyLooks(looks)[3], en.sprMuerto);
        Assert.Same(Plantillas.Explosion, en.explosion);
        Assert.Same(Plantillas.ExplosionVeneno, en.explosionPoison);
        Assert.Same(PlantillasRecogidas.Moneda, en.money);
        Assert.Same(PlantillasRecogidas.Barril, en.heal);
        Assert.Same(PlantillasRecogidas.BarrilBomba, en.barrilBomba);
        // A template is checked through a spawned copy, put at a far corner to keep it away from
        // both ships.
        Assert.Equal(tagBala, h.Scene.Spawn(en.bala!, new Vector3(-30, -30, 0)).Tag);
    }

    [Fact]
    public void A_tag_outside_the_table_sails_as_the_normal_ship()
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoDaño, 0, 30);
        // The tag must change before the first frame, as the stats are looked up then. This
        // template would give life 75 and shot speed 10, so 50 and 8 show that the fallback was
        // taken.
        en.Entity.Tag = "Desconocido";
        h.RunFrames(1);
        Assert.Equal((50, 4f, 8f), (en.vida, en.tiempoDisparo, en.balaVelocidad));
    }

    // Player at the origin; the ship's first velocity and turn. Out of the 12-unit range it heads straight in, its
    // turn untouched; in range it sails at right angles to the line to the player (clockwise) and turns to match.
    [Theory]
    [InlineData(20f, 0f, -3f, 0f, false, 0f)]
    [InlineData(0f, -30f, 0f, 3f, false, 0f)]
    [InlineData(9f, 8.1f, -2.2299f, -2.0069f, false, 0f)]   // 12.1 away
    [InlineData(12f, 0f, 0f, -3f, true, 270f)]             // exactly in range
    [InlineData(0f, -10f, -3f, 0f, true, 180f)]
    [InlineData(-7f, 7f, 2.1213f, 2.1213f, true, 45f)]
    public void It_closes_in_keeping_its_heading_then_circles_clockwise_broadside_on(float x, float y, float vx, float vy,
        bool enRango, float giro)
    {
        // Speed is 3 in both modes. From (9, 8.1), 12.11 units off, the ship heads in with -3 * 9
        // / 12.11 = -2.23 in X. From (-7, 7) the line to the player is (1, -1), and a quarter turn
        // to the left makes it (1, 1), hence 2.1213 on each axis and a turn of 45 degrees.
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, x, y);
        h.RunFrames(1);
        var v = en.rb2d!.Velocity;
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(giro, en.Transform.Rotation, 2);
        // Clockwise seen from the player: the angle of the ship about the player falls.
        if (enRango)
        {
            // angulo is the bearing of the player from the ship: from (12, 0) it is 180, and 90
            // more gives the turn of 270.
            Assert.Equal(giro, en.angulo + 90f, 2);
            float antes = MathF.Atan2(y, x);
            var p = en.Transform.Position;
            float ahora = MathF.Atan2(p.Y, p.X);
            // The sine keeps the sign right where the angle jumps between 180 and -180: from -179
            // to 179 the plain difference is 358, yet its sine is negative, as for the true step
            // of -2.
            Assert.True(MathF.Sin(ahora - antes) < 0, "the ship should circle clockwise");
        }
    }

    /// <summary>
    /// Counts frames from the call to the first frame with an enemy shot in the scene, or gives -1
    /// if none comes within max. A shot already in flight would make it return 1, so the scene must
    /// hold none when a test relies on the count.
    /// </summary>
    private static int FramesHastaDisparo(Harness h, int max)
    {
        for (int i = 1; i <= max; i++)
        {
            h.RunFrames(1);
            if (h.Contar<BalaEnemiga>() > 0) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData("barcoNormal", 4f, 8f)]
    [InlineData("barcoRapido", 3f, 8f)]
    [InlineData("barcoFuerte", 3f, 10f)]
    public void The_first_pair_comes_the_interval_after_the_ship_comes_into_range(string plantilla, float intervalo, float velBala)
    {
        var h = Flota.Nueva();
        // From 15 units to the 12-unit range is 3 units at speed 3, about a second of sailing
        // before the clock can start.
        var en = h.Barco(Plantilla(plantilla), 0, 15);
        // Right at the rim a circling step can carry it just outside again, so count from the last frame out.
        int fuera = 0, disparo = -1;
        for (int i = 1; i < 600 && disparo < 0; i++)
        {
            h.RunFrames(1);
            if (en.distancia > 12f) fuera = i;
            if (h.Contar<BalaEnemiga>() > 0) disparo = i;
        }
        Assert.True(fuera > 50, "it must have sailed about a second before it was in range");
        // The slack of 0.04 s is a little over two frames. Without a firing, disparo stays at -1
        // and the check fails.
        Assert.InRange((disparo - fuera) * Dt, intervalo, intervalo + 0.04f);
        var balas = h.Con<BalaEnemiga>();
        Assert.Equal(2, balas.Count);
        // Aimed at the still player: one shot towards it, one straight back, both at the variant's speed.
        var haciaJugador = Vector2.Normalize(-en.Transform.Position.XY());
        // The order counts here: the shot towards the player is expected first and the one
        // straight back second.
        var v0 = balas[0].Body!.Velocity;
        var v1 = balas[1].Body!.Velocity;
        Assert.Equal(velBala, v0.Length(), 3);
        Assert.True(Vector2.Dot(Vector2.Normalize(v0), haciaJugador) > 0.99f);
        Assert.Equal(-v0.X, v1.X, 4);
        Assert.Equal(-v0.Y, v1.Y, 4);
    }

    [Fact]
    public void Leaving_range_sets_the_fire_clock_back_to_zero()
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 0, 10);
        // 3.5 s of the 4 s interval, so the ship is half a second from firing when it is moved
        // out.
        h.RunFrames(210);
        Assert.Equal(0, h.Contar<BalaEnemiga>());
        en.Transform.Position = new Vector3(0, 20, 0);
        h.RunFrames(1);
        en.Transform.Position = new Vector3(0, 10, 0);
        // A clock that had merely stopped would fire after half a second; the full four seconds
        // show that one frame out of range cleared it.
        int n = FramesHastaDisparo(h, 300);
        Assert.InRange(n * Dt, 3.98f, 4.05f);
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 0f, 8f, 4.8f, 6.4f)]
    [InlineData(3f, 4f, 1f, 0f, 8f, 6.247f, 4.9976f)]
    [InlineData(-10f, 0f, 0f, 1f, 10f, -9.8058f, 1.9612f)]
    [InlineData(0f, 6f, -0.6f, -0.8f, 10f, -2.6312f, 9.6476f)]
    public void A_pair_leads_the_player_by_twice_its_steering(float dx, float dy, float sx, float sy, float velocidad, float vx, float vy)
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 5, 30);
        // This frame must come first: it loads the stats and measures the distance, and would
        // overwrite the values set below.
        h.RunFrames(1);
        en.balaVelocidad = velocidad;
        en.distanceVector = new Vector2(dx, dy);
        h.Jugador.direccion = new Vector2(sx, sy);
        // Last row: (0, 6) plus twice (-0.6, -0.8) is (-1.2, 4.4), of length 4.561; scaled to
        // speed 10 that is (-2.6312, 9.6476).
        en.Disparar();
        var balas = h.Con<BalaEnemiga>();
        Assert.Equal(2, balas.Count);
        var v0 = balas[0].Body!.Velocity;
        var v1 = balas[1].Body!.Velocity;
        Assert.Equal((vx, vy), (MathF.Round(v0.X, 4), MathF.Round(v0.Y, 4)));
        Assert.Equal((-vx, -vy), (MathF.Round(v1.X, 4), MathF.Round(v1.Y, 4)));
        // No frame has run since the firing, so both shots still lie where they were spawned.
        foreach (var b in balas) Assert.Equal(en.Transform.Position, b.Transform.Position);
        Assert.Contains(h.Audio.Played, s => s == Sounds.EnemyCannon);
    }

    [Fact]
    public void Voodoo_fear_freezes_the_fire_clock_but_not_the_circling()
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 0, 10);
        h.RunFrames(210);
        float reloj = en.timer;
        Controller.vuduFear = true;
        try
        {
            // Five seconds, ten times what was left on the clock, so a clock that still ran would
            // have fired.
            h.RunFrames(300);
            Assert.Equal(0, h.Contar<BalaEnemiga>());
            Assert.Equal(reloj, en.timer);
            Assert.Equal(3f, en.rb2d!.Velocity.Length(), 3);
        }
        finally { Controller.vuduFear = false; }
        // The clock picks up where it stood: half a second to go.
        int n = FramesHastaDisparo(h, 120);
        Assert.InRange(n * Dt, 0.48f, 0.55f);
    }

    [Fact]
    public void A_rooted_ship_stands_still_turns_and_fires_and_every_hit_restarts_the_root()
    {
        var h = Flota.Nueva();
        Controller.secondsRoot = 2f;
        var en = h.Barco(PlantillasEnemigos.BarcoFuerte, 0, 10);
        h.RunFrames(1);
        // Starts the first root. The ship has 100 life, so it outlives both hits, and its clock of
        // 3 s is longer than the first 1.5 s of the test.
        h.Disparo(en.Transform.Position);
        h.RunFrames(2);
        Assert.Equal(Vector2.Zero, en.rb2d!.Velocity);
        h.RunFrames(88);
        // 1.5 s in: a second hit while the speed is 0 restarts the root and keeps the speed to return to.
        h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        // Had the second hit been ignored, about half a second would be left here.
        Assert.Equal(2f, en.timerRoot, 2);
        // The speed at the time of the second hit is 0; storing that as the speed to return to
        // would leave the ship standing for good.
        Assert.Equal(3f, en.velocidadAnterior);
        Assert.Equal(50, en.vida);

        // Held in place it still turns to face the player: from (0, 10) towards (4, 0).
        en.Transform.Position = new Vector3(0, 10, 0);
        h.Player.Transform.Position = new Vector3(4, 0, 0);
        // The line from (0, 10) to (4, 0) lies at -68.2 degrees; 90 more, broadside on, gives
        // 21.8.
        h.RunFrames(1);
        Assert.Equal(21.8014f, en.Transform.Rotation, 2);

        // Its 3-s clock, started at spawn, runs out while it is held.
        int n = FramesHastaDisparo(h, 100);
        Assert.True(n > 0, "a rooted ship still fires");
        Assert.Equal(Vector2.Zero, en.rb2d.Velocity);
        // Frames since the second hit: one after the shot, one for the turn, then n until the
        // firing.
        int desdeGolpe = 2 + n;
        // Stops at frame 118 after the second hit, just short of the 120 of the root; the five
        // frames further down carry it past.
        h.RunFrames(118 - desdeGolpe);
        Assert.Equal(Vector2.Zero, en.rb2d.Velocity);
        // Two seconds after the second hit it sails again, at its old speed.
        h.RunFrames(5);
        Assert.Equal(3f, en.rb2d.Velocity.Length(), 3);
    }

    [Fact]
    public void Poison_ticks_once_a_second_for_its_time_and_a_second_hit_does_not_extend_it()
    {
        var h = Flota.Nueva();
        Controller.secondsPoison = 2.5f;
        h.Jugador.poison = 1;
        h.Jugador.poisonDamage = 5;
        // The strong ship has 100 life: 25 for each of two hits and 5 for each of two ticks leave
        // the 40 expected at the end.
        var en = h.Barco(PlantillasEnemigos.BarcoFuerte, 0, 10);
        h.RunFrames(1);
        h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        Assert.True(en.poisoned);
        Assert.Equal(75, en.vida);
        // 58 frames since the hit: poison does nothing until a whole second has passed.
        h.RunFrames(57);
        Assert.Equal(75, en.vida);
        h.RunFrames(5);
        Assert.Equal(70, en.vida);
        Assert.Equal(1, h.ContarNombre("ExplosionVeneno"));
        h.RunFrames(27);
        // 1.5 s into the poisoning. The life drops by the shot's 25 alone, from 70 to 45.
        h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        Assert.Equal(45, en.vida);
        // 123 frames since the first hit, so the second tick has come at 2 s. The second shot did
        // not shift the beat.
        h.RunFrames(32);
        Assert.Equal(40, en.vida);
        // Over 2.5 s after the first hit: no third tick, and the timer is loaded for the next poisoning.
        h.RunFrames(90);
        Assert.False(en.poisoned);
        Assert.Equal(40, en.vida);
        Assert.Equal(2.5f, en.timerPoisoned);
    }

    [Fact]
    public void Sunk_by_poison_it_pays_once_and_a_later_shot_on_the_wreck_pays_nothing()
    {
        var h = Flota.Nueva();
        Controller.secondsPoison = 3f;
        // Triples the 100 gold a ship pays, hence the 300 below.
        Jugador.modDinero = 3;
        h.Jugador.poison = 1;
        // The shot takes the ship from 50 to 25 and the first tick takes 30, so the poison sinks
        // it with life below zero.
        h.Jugador.poisonDamage = 30;
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 0, 10);
        h.RunFrames(1);
        long oro = Controller.money;
        int vivos = Controller.maximo;
        h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        Assert.False(en.muerto);
        h.RunFrames(62);
        Assert.True(en.muerto);
        Assert.Equal(oro + 300, Controller.money);
        Assert.Equal(vivos - 1, Controller.maximo);
        Assert.Same(en.sprMuerto, en.spriteRenderer!.Sprite);

        int golpes = Controller.damaged;
        // A wreck still stops a shot: it counts as a hit, bursts and uses the shot up, but brings
        // no more gold and does not lower the number of ships again.
        var tiro = h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        Assert.Equal(golpes + 1, Controller.damaged);
        Assert.False(Entity.Exists(tiro));
        Assert.Equal(1, h.ContarNombre("Explosion"));
        Assert.Equal(oro + 300, Controller.money);
        Assert.Equal(vivos - 1, Controller.maximo);
    }

    // The drop draw is the game's seeded random source: reseeded just before it, it gives the value in the row.
    [Theory]
    [InlineData(4, 81.594f, 1, 0)]
    [InlineData(23, 74.203f, 0, 1)]
    [InlineData(13, 51.777f, 0, 1)]
    [InlineData(1, 24.867f, 0, 0)]
    public void A_sunk_ship_waits_two_seconds_of_play_then_counts_drops_and_goes_with_its_marker(int semilla, float sorteo,
        int monedasCaidas, int barrilesCaidos)
    {
        var h = Flota.Nueva();
        // Stand-alone pickups with names of their own let the drops be counted by name; the using
        // keeps them in place until the test ends.
        var moneda = Flota.Recogida("TestMoneda");
        var barril = Flota.Recogida("TestBarril");
        using var _ = Flota.Recogidas(moneda, barril, null);
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 0, 10);
        h.RunFrames(1);
        // Kept now, because the ship that leads to its marker will be gone when the marker is
        // checked.
        var marca = en.indicador!.Entity;
        Assert.True(marca.ActiveSelf);
        long oro = Controller.money;
        int muertos = Controller.killCount;
        int monedas = Coin.numMonedas, barriles = Barril.numBarril;

        en.vida = 10;
        h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        Assert.True(en.muerto);
        // A fresh run of ship 0: 100 gold a ship.
        Assert.Equal(oro + 100, Controller.money);
        Assert.Same(en.sprMuerto, en.spriteRenderer!.Sprite);
        var dondeHunde = en.Transform.Position;

        // Frames of play after the hit: 1 + 60 + 55 = 116, or 1.93 s. The 120 paused frames in the
        // middle would end the wait if they counted.
        h.RunFrames(60);
        Controller.pausa = true;
        h.RunFrames(120);
        Controller.pausa = false;
        h.RunFrames(55);
        // 1.93 s of play: still afloat as a wreck, standing still.
        Assert.True(Entity.Exists(en.Entity));
        Assert.Equal(muertos, Controller.killCount);
        Assert.Equal(dondeHunde, en.Transform.Position);
        h.Runtime.Random.Reseed(semilla);
        h.RunFrames(6);
        Assert.False(Entity.Exists(en.Entity));
        Assert.False(Entity.Exists(marca));
        Assert.Equal(muertos + 1, Controller.killCount);

        // 81.594 gives the coin, 74.203 and 51.777 the barrel, 24.867 nothing. The field can still
        // be read although the ship has left the scene.
        Assert.Equal(sorteo, en.probabilidad, 3);
        Assert.Equal((monedasCaidas, barrilesCaidos), (h.ContarNombre("TestMoneda"), h.ContarNombre("TestBarril")));
        Assert.Equal((monedas + monedasCaidas, barriles + barrilesCaidos), (Coin.numMonedas, Barril.numBarril));
    }

    [Theory]
    [InlineData(100f, 1, 0)]
    [InlineData(75f, 1, 0)]
    [InlineData(74.99f, 0, 1)]
    [InlineData(50f, 0, 1)]
    [InlineData(49.99f, 0, 0)]
    [InlineData(0f, 0, 0)]
    public void The_drop_draw_gives_a_coin_from_75_and_a_barrel_from_50(float p, int monedas, int barriles)
    {
        var h = Flota.Nueva();
        int m0 = Coin.numMonedas, b0 = Barril.numBarril;
        var donde = new Vector3(4, -2, 0);
        // Called without a ship, so the draw can be set exactly on and just under each bound. The
        // bounds belong to the better drop: 75 is a coin and 74.99 a barrel.
        Enemy.SoltarBotin(h.Scene, p, Flota.Recogida("TestMoneda"), Flota.Recogida("TestBarril"), donde);
        Assert.Equal((monedas, barriles), (h.ContarNombre("TestMoneda"), h.ContarNombre("TestBarril")));
        Assert.Equal((m0 + monedas, b0 + barriles), (Coin.numMonedas, Barril.numBarril));
        // When nothing drops, this looks for a barrel and finds none; the condition on the next
        // line keeps the missing result from being used.
        var caido = h.Scene.FindByName(monedas == 1 ? "TestMoneda" : "TestBarril");
        if (monedas + barriles > 0) Assert.Equal(donde, caido!.Transform.Position);
    }

    [Fact]
    public void While_paused_a_ship_stands_still_and_its_clocks_stop()
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoRapido, 0, 10);
        // Two seconds into a 3-second interval. The four paused seconds that follow would bring a
        // firing if the clock ran on.
        h.RunFrames(120);
        float reloj = en.timer;
        Controller.pausa = true;
        try
        {
            h.RunFrames(240);
            Assert.Equal(Vector2.Zero, en.rb2d!.Velocity);
            Assert.Equal(reloj, en.timer);
            Assert.Equal(0, h.Contar<BalaEnemiga>());
        }
        finally { Controller.pausa = false; }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Penetration_lets_a_shot_through_one_ship_and_the_next_destroys_it(int penetracion, bool pasa)
    {
        var h = Flota.Nueva();
        // Set before the shot is fired, as the shot carries its own count of passes from then on.
        Controller.penetration = penetracion;
        var a = h.Barco(PlantillasEnemigos.BarcoNormal, -3, 10);
        var b = h.Barco(PlantillasEnemigos.BarcoNormal, 3, 10);
        h.RunFrames(1);
        var tiro = h.Disparo(a.Transform.Position);
        h.RunFrames(1);
        Assert.Equal(25, a.vida);
        Assert.Equal(pasa, Entity.Exists(tiro));
        // Without a pass the shot is gone, so there is nothing left to send at the second ship.
        if (!pasa) return;
        Assert.Equal(0, tiro.GetComponent<Bala>()!.penetracion);
        // Moved by hand, so the second hit does not hang on the shot's course. With no passes
        // left, this hit uses it up.
        tiro.Transform.Position = b.Transform.Position;
        h.RunFrames(1);
        Assert.Equal(25, b.vida);
        Assert.False(Entity.Exists(tiro));
    }

    [Fact]
    public void A_hit_switches_off_the_homing_aid_of_the_shot()
    {
        var h = Flota.Nueva();
        Controller.numSexante = 1;
        // With three passes the shot outlives the hit.
        Controller.penetration = 3;
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 0, 10);
        h.RunFrames(1);
        // Starting 1.8 units to the side gives the aid time to lock on before the hull is touched;
        // a shot placed on the ship would strike first.
        var tiro = h.Disparo(en.Transform.Position + new Vector3(1.8f, 0, 0));
        var sexante = tiro.GetComponentInChildren<Sexante>()!;
        Assert.True(h.RunUntil(() => sexante.aimbot, 5), "the aid locks on the ship first");
        Assert.True(h.RunUntil(() => en.vida < 50, 20));
        Assert.False(sexante.aimbot);
    }

    [Fact]
    public void A_luces_ship_fades_and_shrugs_off_shots_for_the_first_five_seconds_of_each_cycle()
    {
        var h = Flota.Nueva();
        // Out of range it has not started its cycle: a shot hurts it.
        var lejos = h.Barco(PlantillasEnemigos.BarcoLuces, 0, -25);
        var en = h.Barco(PlantillasEnemigos.BarcoLuces, 0, 10);
        h.RunFrames(1);
        h.Disparo(lejos.Transform.Position);
        h.RunFrames(1);
        Assert.Equal(50, lejos.vida);

        // About one second into the cycle, with the ship faded to half.
        h.RunFrames(58);
        Assert.True(en.invulnerable);
        Assert.InRange(en.spriteRenderer!.Color.A, 0.49f, 0.505f);
        int golpes = Controller.damaged;
        var tiro = h.Disparo(en.Transform.Position);
        h.RunFrames(2);
        Assert.Equal(75, en.vida);
        Assert.True(Entity.Exists(tiro), "a shot is not spent on an invulnerable ship");
        // The count was 0 to begin with, so the shot survived because it did not strike, not by
        // using up a pass.
        Assert.Equal(0, tiro.GetComponent<Bala>()!.penetracion);
        Assert.Equal(golpes, Controller.damaged);
        Assert.Equal(0, h.ContarNombre("Explosion"));
        // Left in place, this shot could strike once the ship is vulnerable again and upset the
        // life checked below.
        h.Scene.Remove(tiro);

        // Out of range the cycle and the fading hold.
        en.Transform.Position = new Vector3(0, 30, 0);
        // Both the cycle's clock and the invulnerable state must hold out of range: the ship does
        // not become vulnerable by leaving.
        float reloj = en.timeInvulnerable;
        h.RunFrames(60);
        Assert.Equal(reloj, en.timeInvulnerable);
        Assert.True(en.invulnerable);
        en.Transform.Position = new Vector3(0, 10, 0);

        // 5.5 s into the cycle: coming back to full colour, still untouchable.
        h.RunUntil(() => en.timeInvulnerable >= 5.5f, 600);
        // The return of colour has begun by 5.5 s, but the ship stays untouchable until it is
        // opaque again.
        Assert.True(en.invulnerable);
        Assert.InRange(en.spriteRenderer.Color.A, 0.7f, 0.99f);
        // Fully opaque a little before 6 s, and from then on shots bite.
        h.RunUntil(() => en.timeInvulnerable >= 6f, 60);
        Assert.False(en.invulnerable);
        Assert.True(en.spriteRenderer.Color.A >= 1f);
        h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        Assert.Equal(50, en.vida);
        // At 8 s the cycle starts again.
        h.RunUntil(() => en.timeInvulnerable < 1f, 200);
        h.RunFrames(1);
        Assert.True(en.invulnerable);
        Assert.True(en.spriteRenderer.Color.A < 1f);
    }

    /// <summary>
    /// The number is the barrels expected after two firings; the fast ship has the same 3-second
    /// interval and serves as the contrast.
    /// </summary>
    [Theory]
    [InlineData("barcoBombas", 2)]
    [InlineData("barcoRapido", 0)]
    public void A_bombas_ship_drops_a_bomb_barrel_at_every_firing(string plantilla, int barriles)
    {
        var h = Flota.Nueva();
        using var _ = Flota.Recogidas(null, null, Flota.Recogida("TestBomba"));
        var en = h.Barco(Plantilla(plantilla), 0, 10);
        Assert.Equal(barriles > 0, en.bombas);
        FramesHastaDisparo(h, 300);
        var donde = en.Transform.Position;
        // Half the total after the first firing: 2 / 2 is one barrel, 0 / 2 none.
        Assert.Equal(barriles / 2, h.ContarNombre("TestBomba"));
        // Dropped where the ship stood when it fired; it has sailed on one step since.
        if (barriles > 0) Assert.InRange(Vector3.Distance(donde, h.Scene.FindByName("TestBomba")!.Transform.Position), 0f, 0.06f);
        // A little over the 3-second interval, enough for one more firing.
        h.RunFrames(185);
        Assert.Equal(barriles, h.ContarNombre("TestBomba"));
    }

    [Fact]
    public void The_damage_look_follows_life_in_thirds()
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 0, 10);
        h.RunFrames(1);
        // Thirds of 50 lie at about 33.3 and 16.7. The first shot leaves 25, in the middle third;
        // setting life to 30 and hitting again leaves 5, in the lowest. The sprite is checked
        // after a hit in both cases, not after writing the life.
        var looks = Art.EnemyLooks("Normal");
        Assert.Same(looks[0], en.spriteRenderer!.Sprite);
        h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        Assert.Same(looks[1], en.spriteRenderer.Sprite);
        en.vida = 30;
        h.Disparo(en.Transform.Position);
        h.RunFrames(1);
        Assert.Same(looks[2], en.spriteRenderer.Sprite);
    }
}
