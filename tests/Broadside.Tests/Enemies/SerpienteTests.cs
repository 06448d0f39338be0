/*
 * Checks the serpent boss, a chain of segments that are each an entity linked to the one in front
 * and the one behind. A segment's role follows from its links: no one in front makes a head, no
 * one behind a tail, and a segment with neither is removed. Construir lets the real builder lay
 * the full chain far from the player, for tests of splitting, damage and death; Cadena links a
 * short one by hand where distance matters, as for lunges and steering. Tests change a segment's
 * fields directly and then run frames, since roles, looks and counts are brought up to date there.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Effects;
using Broadside.Game.Enemies;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Enemies;

[Collection(PartidaCollection.Name)]
public class SerpienteTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A built serpent, its segments front to back, with the player well away from it.</summary>
    private static List<SerpienteComponente> Construir(Harness h)
    {
        // Seventy units lie between player and spawn point, which keeps the serpent out of attack
        // range while a test looks at its structure.
        h.Player.Transform.Position = new Vector3(0, -30, 0);
        h.Scene.Spawn(PlantillasMundo2.Serpiente, new Vector3(0, 40, 0));
        // The segments are there only after the builder has had a frame.
        h.RunFrames(1);
        var cadena = new List<SerpienteComponente>();
        // Single also checks the build: it throws unless exactly one segment has nobody in front.
        var s = h.Scene.FindBehaviours<SerpienteComponente>().Single(x => x.comp_anterior == null);
        while (s != null)
        {
            cadena.Add(s);
            s = s.comp_siguiente?.GetComponent<SerpienteComponente>();
        }
        return cadena;
    }

    private static int Largo(SerpienteComponente s)
    {
        int n = 0;
        // Counts from s towards the tail and stops at a missing or removed entity, so after a
        // split it measures only the part that s belongs to.
        for (var e = s.Entity; Entity.Exists(e); e = e!.GetComponent<SerpienteComponente>()!.comp_siguiente) n++;
        return n;
    }

    /// <summary>A chain of n segments laid out by hand at a point, along +y.</summary>
    private static List<SerpienteComponente> Cadena(Harness h, int n, Vector2 desde)
    {
        var l = new List<SerpienteComponente>();
        for (int i = 0; i < n; i++)
        {
            var s = h.Scene.Spawn(PlantillasMundo2.SerpienteComponente, new Vector3(desde.X, desde.Y + 2 * i, 0)).GetComponent<SerpienteComponente>()!;
            if (i > 0)
            {
                // Both directions have to be set, as each segment reads its own links. The first
                // is left without a front and the last without a follower, which makes them head
                // and tail.
                l[i - 1].setCompSiguiente(s.Entity);
                s.setCompAnterior(l[i - 1].Entity);
            }
            l.Add(s);
        }
        return l;
    }

    [Fact]
    public void The_builder_lays_fifteen_linked_segments_two_units_apart_from_the_spawn_point()
    {
        var h = Flota.Nueva();
        // Set to true first, so that the check below proves that building a serpent clears it.
        Serpiente.muerto = true;
        var c = Construir(h);
        Assert.False(Serpiente.muerto);
        Assert.Equal(15, SerpienteComponente.num);
        Assert.Equal(15, c.Count);
        for (int i = 0; i < 15; i++)
        {
            Assert.Equal(new Vector3(0, 40 + 2 * i, 0), c[i].Transform.Position);
            Assert.Equal("Serpiente", c[i].Entity.Tag);
        }
        Assert.Null(c[14].comp_siguiente);
    }

    [Fact]
    public void Destroying_the_fifth_segment_leaves_a_serpent_of_four_and_one_of_ten_with_a_head_of_its_own()
    {
        var h = Flota.Nueva();
        var c = Construir(h);
        // Roles are settled and the head has drawn its attack time and speed by now; they are kept
        // to compare with those of the new head.
        h.RunFrames(2);
        float tiempoViejo = c[0].maxTemp, velocidadVieja = c[0].velocidad;
        Assert.False(c[5].ataqueAsignado);
        // Index 4 is the fifth segment: 0 to 3 stay as a serpent of four, and 5 to 14 make one of
        // ten.
        c[4].vida = 0;
        h.RunFrames(3);
        Assert.False(Entity.Exists(c[4].Entity));
        Assert.Equal(14, SerpienteComponente.num);
        Assert.Equal(4, Largo(c[0]));
        Assert.Equal(10, Largo(c[5]));
        Assert.True(c[5].EsCabeza && c[3].EsCola);
        Assert.True(c[5].ataqueAsignado);
        Assert.InRange(c[5].maxTemp, 2f, 4f);
        Assert.InRange(c[5].velocidad, 6f, 10f);
        // The pair is compared as a whole, so it is enough that one of the two values differs from
        // the old head's.
        Assert.NotEqual((tiempoViejo, velocidadVieja), (c[5].maxTemp, c[5].velocidad));
        // The old head keeps the rhythm it drew.
        Assert.Equal(tiempoViejo, c[0].maxTemp);
        // Role sizes in the segment's units, drawn at half scale: head 5 × 3, tail 4.5 × 1 set back 0.25.
        Assert.Equal(new Vector2(2.5f, 1.5f), c[5].coll!.Size);
        Assert.Equal(new Vector2(2.25f, 0.5f), c[3].coll!.Size);
        Assert.Equal(new Vector2(-0.125f, 0f), c[3].coll!.Offset);
    }

    [Fact]
    public void Destroying_the_head_makes_the_second_segment_the_head_and_its_box_grows_to_five_by_three()
    {
        var h = Flota.Nueva();
        var c = Construir(h);
        h.RunFrames(2);
        // In the segment's units, drawn at half scale: body 3 × 3, head 5 × 3, tail 4.5 × 1 set back 0.25.
        Assert.Equal(new Vector2(0.5f, 0.5f), c[1].Transform.LossyScale);
        Assert.Equal(new Vector2(1.5f, 1.5f), c[1].coll!.Size);
        Assert.Equal(new Vector2(2.5f, 1.5f), c[0].coll!.Size);
        Assert.Equal(new Vector2(2.25f, 0.5f), c[14].coll!.Size);
        Assert.Equal(new Vector2(-0.125f, 0), c[14].coll!.Offset);
        // Life below zero has to count as destroyed just like exactly zero.
        c[0].vida = -10;
        h.RunFrames(3);
        Assert.True(c[1].EsCabeza);
        Assert.Equal(new Vector2(2.5f, 1.5f), c[1].coll!.Size);
        Assert.Equal(Vector2.Zero, c[1].coll!.Offset);
        Assert.Same(PlantillasMundo2.Cabeza, c[1].spr!.Sprite);
        Assert.True(c[1].indicador!.Entity.ActiveSelf, "a head far off shows its marker");
        // The third segment is as far out of view as the new head, but a body segment keeps its
        // marker hidden.
        Assert.False(c[2].indicador!.Entity.ActiveSelf);
        Assert.Equal(14, Largo(c[1]));
    }

    [Fact]
    public void A_segment_left_with_no_neighbour_goes_with_its_life_and_counts_once()
    {
        var h = Flota.Nueva();
        var c = Construir(h);
        h.RunFrames(2);
        // Losing the second segment leaves the head with nobody on either side, so it goes too,
        // with its 100 life untouched. The count falls from 15 to 13.
        c[1].vida = 0;
        h.RunFrames(3);
        Assert.Equal(100f, c[0].vida);
        Assert.False(Entity.Exists(c[0].Entity));
        Assert.False(Entity.Exists(c[0].indicador!.Entity));
        // Further frames would show a segment being taken off the count twice.
        h.RunFrames(30);
        Assert.Equal(13, SerpienteComponente.num);
        Assert.Equal(13, h.Contar<SerpienteComponente>());
    }

    /// <summary>
    /// Index 0 is the head, 7 a body segment and 14 the tail; 26 and 25 are the two sides of the
    /// limit, which itself counts as damaged.
    /// </summary>
    [Theory]
    [InlineData(0, 26f, "cabeza")]
    [InlineData(0, 25f, "cabezaMal")]
    [InlineData(7, 26f, "cuerpo")]
    [InlineData(7, 25f, "cuerpoMal")]
    [InlineData(14, 26f, "cola")]
    [InlineData(14, 25f, "colaMal")]
    public void At_twenty_five_life_or_less_a_segment_shows_its_damaged_look(int indice, float vida, string look)
    {
        var h = Flota.Nueva();
        var c = Construir(h);
        h.RunFrames(1);
        c[indice].vida = vida;
        h.RunFrames(1);
        Assert.Equal(look, c[indice].spr!.Sprite!.Name);
    }

    [Fact]
    public void A_shot_takes_the_players_damage_off_one_segment_only()
    {
        var h = Flota.Nueva();
        var c = Construir(h);
        h.RunFrames(1);
        int daño = h.Jugador.daño, tocados = Controller.damaged;
        // Halfway between two boxes a lone shot is spent on the first it meets.
        h.Disparo(new Vector3(0, 47, 0));
        h.RunFrames(2);
        float perdido = 0;
        // Adds up the loss over the whole chain, so a shot that hurt both neighbours would show as
        // twice the damage.
        foreach (var s in c) perdido += 100f - s.vida;
        Assert.Equal(daño, perdido);
        Assert.Equal(tocados + 1, Controller.damaged);
        Assert.Equal(0, h.ContarNombre("Bala"));
    }

    /// <summary>A two-segment serpent whose head is in range and about to lunge from six units.</summary>
    private static SerpienteComponente Embestida(Harness h, float velocidad)
    {
        var c = Cadena(h, 2, new Vector2(6, 0));
        // The frames must come before the fields are set: the head draws its own speed and waiting
        // time when its attack is assigned, and that would overwrite these values. A maxTemp of
        // zero then leaves no wait before the lunge.
        h.RunFrames(2);
        var cabeza = c[0];
        Assert.True(cabeza.ataqueAsignado);
        cabeza.velocidad = velocidad;
        cabeza.maxTemp = 0f;
        return cabeza;
    }

    [Fact]
    public void A_lunge_that_misses_ends_half_a_second_after_arriving_within_four_units()
    {
        var h = Flota.Nueva();
        // At this low speed the head does not reach the hull before the lunge runs out; the biting
        // test uses 10.
        var cabeza = Embestida(h, 2.5f);
        Assert.True(h.RunUntil(() => cabeza.atacar && cabeza.distancia <= 4f, 120));
        int llegada = 0;
        // The counter goes up each time the condition is checked. At 60 frames a second, half a
        // second is 30, with one either way allowed.
        Assert.True(h.RunUntil(() => { llegada++; return !cabeza.atacar; }, 60));
        Assert.InRange(llegada, 29, 31);
        Assert.False(cabeza.dado);
        Assert.Equal(0f, cabeza.timer);
        Assert.DoesNotContain(h.Audio.Played, s => s == Sounds.Bite);
    }

    [Fact]
    public void A_lunge_that_bites_ends_at_once()
    {
        var h = Flota.Nueva();
        var cabeza = Embestida(h, 10f);
        Assert.True(h.RunUntil(() => cabeza.atacar && cabeza.distancia <= 4f, 120));
        int llegada = 0;
        Assert.True(h.RunUntil(() => { llegada++; return cabeza.dado || !cabeza.atacar; }, 60));
        Assert.True(cabeza.dado, "the head should reach the hull");
        // Fewer than 30 checks means that the bite, and not the half-second limit, ended the
        // lunge.
        Assert.True(llegada < 30);
        // dado is still set when the wait above stops; the next frame ends the lunge and clears
        // both flags.
        h.RunFrames(1);
        Assert.False(cabeza.atacar);
        Assert.False(cabeza.dado);
        Assert.Contains(h.Audio.Played, s => s == Sounds.Bite);
    }

    [Fact]
    public void Under_voodoo_fear_a_head_in_range_keeps_circling_and_never_lunges()
    {
        var h = Flota.Nueva();
        // Eight units is inside the 12 at which a head stops chasing, so only the fear holds the
        // lunge back.
        var c = Cadena(h, 3, new Vector2(8, 0));
        Controller.vuduFear = true;
        try
        {
            // Six seconds outlast the longest waiting time a head draws, 4 seconds, so a lunge
            // would have come due. The timer must not even start.
            for (int i = 0; i < 60 * 6; i++)
            {
                h.RunFrames(1);
                Assert.False(c[0].atacar);
                Assert.Equal(0f, c[0].timer);
            }
            Assert.InRange(c[0].distancia, 6f, 12f);
        }
        finally { Controller.vuduFear = false; }
        // With the fear lifted, a single frame is enough for the timer to run again.
        h.RunFrames(1);
        Assert.True(c[0].timer > 0);
    }

    [Fact]
    public void The_last_segment_going_sinks_the_boss_once_with_one_kills_gold_and_no_drop()
    {
        var h = Flota.Nueva();
        var c = Construir(h);
        // These fields are static and may hold values from earlier tests, so the flag is cleared
        // and the totals are compared with their starting values.
        Controller.boss1Muerto = false;
        long oro = Controller.money;
        int kills = Controller.killCount, maximo = Controller.maximo;
        h.RunFrames(1);
        // All fifteen lose their life before the same frame, yet the boss may pay only once.
        foreach (var s in c) s.vida = 0;
        h.RunFrames(3);
        Assert.True(Serpiente.muerto);
        Assert.True(Controller.boss1Muerto);
        Assert.Equal(oro + 100, Controller.money);
        // Shown once, over the player: the chain has no place of its own.
        var pago = h.Scene.FindBehaviour<OroFlotante>()!;
        Assert.Equal(("+100", 1), (pago.Ultima, pago.Visibles));
        Assert.Equal(0, h.Contar<Serpiente>());
        // More frames, to show that the gold is not paid again and that no kill is counted late.
        h.RunFrames(10);
        Assert.Equal(oro + 100, Controller.money);
        Assert.Equal((kills, maximo), (Controller.killCount, Controller.maximo));
        Assert.Equal(0, h.ContarNombre("Moneda") + h.ContarNombre("Barril"));
        Assert.Equal(0, h.ContarNombre("Indicador"));
    }

    [Fact]
    public void Followers_close_up_to_their_spacing_behind_the_segment_in_front()
    {
        var h = Flota.Nueva();
        var c = Construir(h);
        // Four seconds at 10 units a second at most cover 40 of the 70 units to the player, so the
        // head is still sailing straight and the chain has had time to close up from its 2 units.
        h.RunFrames(240);
        for (int i = 1; i < 14; i++)
            Assert.InRange(Vector3.Distance(c[i].Transform.Position, c[i - 1].Transform.Position), 1.1f, 1.9f);
        // The tail keeps a wider gap than the body segments, so it has a range of its own.
        Assert.InRange(Vector3.Distance(c[14].Transform.Position, c[13].Transform.Position), 1.6f, 2.4f);
    }

    // A head beyond 12 units chases the player, and every follower sails after the segment in front: straight at it
    // at its own speed, turned half round from the way it goes.
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(20f, -20f)]
    [InlineData(-25f, 5f)]
    public void A_head_out_of_range_and_its_followers_sail_straight_at_what_they_follow(float x, float y)
    {
        // The three starts lie about 30, 28 and 25 units from the player, all beyond the 12 at
        // which the head stops chasing.
        var h = Flota.Nueva();
        var c = Cadena(h, 3, new Vector2(x, y));
        h.RunFrames(1);
        // Where everything lies as the segments steer on the next frame.
        var jugador = h.Player.Transform.Position;
        // ToList copies the positions now. Left lazy, Select would read them after the next frame,
        // when the segments have already moved.
        var donde = c.Select(s => s.Transform.Position).ToList();
        h.RunFrames(1);
        for (int i = 0; i < c.Count; i++)
        {
            var s = c[i];
            var objetivo = i == 0 ? jugador : donde[i - 1];
            var v = s.rb2d!.Velocity;
            Assert.Equal(s.velocidad, v.Length(), 3);
            var haciaAlli = Vector2.Normalize((objetivo - donde[i]).XY());
            // A dot product of 0.999 allows about 2.5 degrees between course and target.
            Assert.True(Vector2.Dot(Vector2.Normalize(v), haciaAlli) > 0.999f, $"segment {i} sails {v}, its target lies {haciaAlli}");
            // Turns the course into degrees and adds the half turn: sailing straight down is -90,
            // which gives a rotation of 90.
            float giro = MathF.Atan2(v.Y, v.X) * 57.29578f + 180f;
            // The remainder folds whole turns away, so 450 and 90 count as the same rotation.
            Assert.Equal(0f, MathF.IEEERemainder(s.Transform.Rotation - giro, 360f), 2);
        }
    }
}
