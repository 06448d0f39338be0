/*
 * Checks that each sound event plays its clip exactly once with sound on and not at all when
 * muted. Preparar builds a run for the named event and returns the expected clip with a delayed
 * act; the theory then mutes if asked, clears the list of played clips and only then runs the act.
 * Mute state lives in the static Controller.muteGame, so it outlasts a run and is set before each
 * case.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Enemies;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Items;
using Broadside.Tests.Pickups;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>Every sound of a run, heard with the sound on and not at all when muted by the stored setting or the button.</summary>
[Collection(PartidaCollection.Name)]
public class MuteTests
{
    /// <summary>
    /// Both the spot where a pickup is spawned and the one the ship is steered to, so the two must
    /// stay equal for the pickup to be reached.
    /// </summary>
    private static readonly Vector2 Sitio = new(5, 2);

    /// <summary>A started run in which <paramref name="evento"/> is about to happen; returns the clip it should play and the act.</summary>
    private static (Harness H, string Clip, Action Act) Preparar(string evento, Action<MemoryPreferenceStore>? prefs)
    {
        // No case makes its sound here: the trigger goes into the returned act, which leaves the
        // caller room to mute and to clear the played list. Preferences are handed over at
        // construction, so a stored mute exists before the run's first frame.
        switch (evento)
        {
            case "hit":
            {
                var h = new Harness(prefs: prefs);
                h.RunFrames(2);
                return (h, Sounds.Hit, () =>
                {
                    h.Hit("BalaEnemiga");
                    h.RunFrames(1);
                });
            }
            case "click":
            {
                var h = new Harness(prefs: prefs);
                h.RunFrames(2);
                return (h, Sounds.Click, () => h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click());
            }
            case "cannon":
            {
                var h = new Harness(prefs: prefs);
                h.RunFrames(2);
                // disparar does nothing while the countdown is above zero, so the reload is
                // skipped.
                h.Jugador.tiempoDisparo = 0;
                return (h, Sounds.Cannon, () => h.Jugador.disparar());
            }
            case "coin" or "barrel" or "blast":
            {
                var h = Recogidas.Partida(prefs);
                var template = evento switch
                {
                    "coin" => PlantillasRecogidas.Moneda,
                    "barrel" => PlantillasRecogidas.Barril,
                    _ => PlantillasRecogidas.BarrilBomba,
                };
                h.Scene.Spawn(template, new Vector3(Sitio, 0));
                h.RunFrames(1);
                string clip = evento == "coin" ? Sounds.Coin : evento == "barrel" ? Sounds.Barrel : Sounds.Blast;
                return (h, clip, () => Recogidas.Navegar(h, Sitio, 2));
            }
            case "enemyCannon":
            {
                var h = Flota.Nueva(prefs: prefs);
                var en = h.Barco(PlantillasEnemigos.BarcoNormal, 5, 30);
                h.RunFrames(1);
                return (h, Sounds.EnemyCannon, () =>
                {
                    // The heading is set by hand because Disparar is called directly, not reached
                    // through the ship's own approach.
                    en.distanceVector = new Vector2(1, 0);
                    en.Disparar();
                    // Muted, it still fires, with its own source switched off.
                    Assert.Equal(2, h.Contar<BalaEnemiga>());
                    Assert.Equal(Controller.muteGame == 0, en.disparoSound!.Enabled);
                });
            }
            case "purchase":
            {
                var p = new Paneles(prefs: prefs);
                p.AbrirTienda();
                // Money is given after the shop opens and before the purchase, and the click must
                // report true, so a refused purchase fails here and not as a missing sound.
                Controller.money = 5000;
                return (p.H, Sounds.Purchase, () => Assert.True(p.Tienda.Compras[0].Entity.GetComponent<UiButton>()!.Click()));
            }
            case "ram":
            {
                var h = Flota.Nueva(prefs: prefs);
                var c = h.Scene.Spawn(PlantillasMundo2.BarcoCuchilla, new Vector3(8, 0, 0)).GetComponent<Cuchillas>()!;
                // The ram has to happen through movement: the blade ship starts 8 units away and
                // gets up to 240 frames to set dado.
                return (h, Sounds.Ram, () => Assert.True(h.RunUntil(() => c.dado, 240)));
            }
            case "bite":
            {
                var h = Flota.Nueva(prefs: prefs);
                var cabeza = h.Scene.Spawn(PlantillasMundo2.SerpienteComponente, new Vector3(6, 0, 0)).GetComponent<SerpienteComponente>()!;
                var cola = h.Scene.Spawn(PlantillasMundo2.SerpienteComponente, new Vector3(6, 2, 0)).GetComponent<SerpienteComponente>()!;
                (cabeza.comp_siguiente, cola.comp_anterior) = (cola.Entity, cabeza.Entity);
                // The segments are linked in both directions before their first frame, so neither
                // runs unlinked.
                h.RunFrames(2);
                // Lunging at once, fast enough to reach the hull.
                (cabeza.maxTemp, cabeza.velocidad) = (0f, 10f);
                return (h, Sounds.Bite, () => Assert.True(h.RunUntil(() => cabeza.dado, 240)));
            }
            case "bossCannon":
            {
                var h = Flota.Nueva(prefs: prefs);
                var g = h.Scene.Spawn(PlantillasJefes.BarcoFantasma, new Vector3(5, 30, 0)).GetComponent<BarcoFantasma>()!;
                h.RunFrames(1);
                return (h, Sounds.BossCannon, () =>
                {
                    g.Disparar();
                    // The count holds in the muted cases too: mute silences the volley but must
                    // not stop its eight bullets.
                    Assert.Equal(8, h.Contar<BalaEnemiga>());
                });
            }
            case "boss":
            {
                var h = Flota.Nueva(prefs: prefs);
                return (h, Sounds.Boss, () =>
                {
                    // A static flag starts the boss announcement; the frames after it give the
                    // scene time to react.
                    Broadside.Game.Menus.BossTraducir.empezar = true;
                    h.RunFrames(3);
                });
            }
            default:
                // A name added to Casos without a case here fails loudly.
                throw new ArgumentException(evento);
        }
    }

    /// <summary>
    /// Twelve events times three silencing modes give 36 cases.
    /// </summary>
    public static TheoryData<string, string> Casos()
    {
        var data = new TheoryData<string, string>();
        foreach (string evento in new[] { "hit", "click", "cannon", "coin", "barrel", "blast", "enemyCannon", "purchase", "bossCannon", "boss", "ram", "bite" })
            foreach (string silencio in new[] { "", "stored", "button" })
                data.Add(evento, silencio);
        return data;
    }

    [Theory]
    [MemberData(nameof(Casos))]
    public void A_sound_plays_once_unless_the_game_is_muted(string evento, string silencio)
    {
        // The opposite of the stored setting is left over from an earlier run: the run must read the stored one.
        Controller.muteGame = silencio == "stored" ? 0 : 1;
        // The stored mode writes the setting through the callback, so the run has to load it by
        // itself.
        var (h, clip, act) = Preparar(evento, silencio == "stored" ? p => p.SetInt(Claves.Muted, 1) : null);
        if (silencio == "button")
        {
            var mute = h.Scene.FindByName("Mute")!;
            bool shown = mute.ActiveSelf;
            // The button is switched on just for the click and then put back, so the case does not
            // depend on whether the scene shows it at that moment.
            mute.SetActive(true);
            Assert.True(mute.GetComponent<UiButton>()!.Click());
            mute.SetActive(shown);
            h.RunFrames(1);
        }
        bool muted = silencio != "";
        // Proves the mute route itself before any sound is judged. In the stored case the flag was
        // left at 0 above, so reading 1 here means the run loaded the preference.
        Assert.Equal(muted ? 1 : 0, Controller.muteGame);
        // Drops whatever setup played, including any sound from pressing Mute, so the count covers
        // the act alone.
        h.Audio.Played.Clear();
        act();
        // Just the expected clip is counted; other sounds made by the same act do not matter.
        Assert.Equal(muted ? 0 : 1, h.Audio.Played.Count(c => c == clip));
    }
}
