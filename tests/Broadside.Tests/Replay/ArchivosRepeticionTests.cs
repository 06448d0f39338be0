/*
 * Exercises recordings as files on disk: how they are named, published and pruned, which paths and
 * command lines are refused, and whether the recording of a crashed or lost run plays back. The
 * two long tests drive a real game by calling StepLoop.Advance with one frame's time per call
 * while a Repeticiones records it. They then close the recording, read it as a RepeticionLeida and
 * replay it, expecting no mismatch. Tests that write do so in a temporary folder, deleted in a
 * finally block.
 */
using Broadside.Desktop;
using Broadside.Desktop.Replay;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Repeticion;
using Broadside.Tests.Game;
using Broadside.Tests.Smoke;
using Xunit;

namespace Broadside.Tests.Replay;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because the
/// game keeps run state in static fields such as Controller.money.
/// </summary>
[Collection(PartidaCollection.Name)]
public class ArchivosRepeticionTests
{
    /// <summary>
    /// Only the minute varies, so each recording gets a distinct name that sorts by age: C(5) gives
    /// 20261226-100500-world1 and then the outcome.
    /// </summary>
    private static Cabecera C(int minuto) => new(Grabacion.VersionActual, 1, 1, 0, "English", new DateTime(2026, 12, 26, 10, minuto, 0));

    [Fact]
    public void Finished_recordings_are_named_by_date_world_and_outcome_and_only_the_last_twenty_are_kept_besides_victories()
    {
        string datos = DesktopProgram.NewTempFolder();
        try
        {
            var files = new ReplayFiles(datos, null, _ => { });
            // Left by a copy that was killed mid-run.
            Directory.CreateDirectory(Path.Combine(datos, ReplayFiles.FolderName));
            // The name goes on past the recording extension, so both the count and the EndsWith
            // check below fail if this leftover survives.
            File.WriteAllText(Path.Combine(datos, ReplayFiles.FolderName, "20261225-090000-world1-left.bsreplay.tmp-1-1"), "x");
            for (int i = 0; i < 26; i++)
            {
                var abierto = files.Open(C(i))!;
                abierto.Flujos[0].Write("x"u8);
                // Minutes 0 and 3 are victories; of the rest, even minutes are deaths and odd ones
                // are left runs. That makes 2 victories and 24 others.
                var resultado = i is 0 or 3 ? Resultado.Victoria : i % 2 == 0 ? Resultado.Muerte : Resultado.Salida;
                string ruta = abierto.Publicar(resultado)!;
                Assert.Equal(ReplayFiles.FileName(C(i), resultado), Path.GetFileName(ruta));
            }
            var quedan = Directory.GetFiles(Path.Combine(datos, ReplayFiles.FolderName)).Select(Path.GetFileName).Order().ToList();
            // 2 victories plus the newest 20 of the 24 others. Minutes 1, 2, 4 and 5 go, which
            // makes 5 the last one dropped and 6 the first one kept.
            Assert.Equal(22, quedan.Count);
            Assert.Contains("20261226-100000-world1-victory.bsreplay", quedan);
            Assert.Contains("20261226-100300-world1-victory.bsreplay", quedan);
            // The oldest others went first: of 24, the last 20 stay.
            Assert.DoesNotContain("20261226-100500-world1-left.bsreplay", quedan);
            Assert.Contains("20261226-100600-world1-death.bsreplay", quedan);
            Assert.Contains("20261226-102500-world1-left.bsreplay", quedan);
            // Nothing is left under a temporary name.
            Assert.All(quedan, n => Assert.EndsWith(Grabacion.Extension, n));
        }
        finally { Directory.Delete(datos, recursive: true); }
    }

    /// <summary>
    /// Each row pairs a path with words the refusal must contain. The paths are Unix ones.
    /// </summary>
    public static TheoryData<string, string> MalosDestinos() => new()
    {
        { "/dev/null", "cannot be written" },
        { "/tmp", "is a folder" },
        { "/no/such/folder/run.bsreplay", "does not exist" },
    };

    [Theory, MemberData(nameof(MalosDestinos))]
    public void Record_refuses_a_device_a_folder_or_a_missing_folder_before_the_run(string ruta, string dicho)
    {
        Assert.False(ReplayFiles.CanRecordTo(ruta, out string? error));
        Assert.Contains(dicho, error);
        // The lower layer refuses a device by itself too, so a caller that did not ask CanRecordTo
        // first still gets an IOException.
        Assert.Throws<IOException>(() => SafeFile.CreateGrowing("/dev/null", out _));
    }

    [Theory]
    [InlineData("--replay", "x.bsreplay", "--autopilot")]
    [InlineData("--replay", "x.bsreplay", "--world")]
    [InlineData("--record", "x.bsreplay", "--replay")]
    public void Replay_goes_with_no_shortcut_into_a_run(string a, string b, string c)
    {
        // Options that take a value get one here, so that the refusal comes from the combination
        // and not from a missing value. The third row becomes --record x.bsreplay --replay
        // y.bsreplay.
        var args = c == "--world" ? new[] { a, b, c, "1" } : c == "--replay" ? new[] { a, b, c, "y.bsreplay" } : new[] { a, b, c };
        Assert.Null(HostOptions.Parse(args, out string? error));
        Assert.Contains("--replay", error);
        // The opposite case: the option is allowed, but it comes last and has no value.
        Assert.Null(HostOptions.Parse(["--record"], out error));
        Assert.Contains("needs a file path", error);
    }

    [Fact]
    public void A_crash_closes_the_run_s_recording_names_it_and_it_plays_back_to_the_last_step()
    {
        string datos = DesktopProgram.NewTempFolder();
        string otra = Path.Combine(datos, "asked.bsreplay");
        try
        {
            // The map is held back until the recorder that writes files exists, so that the
            // recording covers the run from its first step.
            var c = Corrida.ComoVentana(5, cargarMapa: false);
            var files = new ReplayFiles(datos, otra, _ => { });
            var replays = new Repeticiones(c.Runtime, c.Prefs!, files.Open) { SemillaSiguiente = 5 };
            c.Runtime.Scenes.LoadNow(BroadsideGame.MapScene);
            var loop = new StepLoop(c.Runtime) { Replays = replays, BeforeStep = new Broadside.Game.Dev.Autopiloto(c.Runtime).Pilotar };
            // Each call brings exactly one frame's time and so runs one step; the 700 steps read
            // back below depend on that.
            for (int i = 0; i < 700; i++) loop.Advance(TimeSpan.FromTicks(GamePace.FrameTicks), null);
            Assert.NotNull(replays.RutaEnCurso);
            Assert.StartsWith(Path.Combine(datos, ReplayFiles.FolderName), replays.RutaEnCurso);

            // CrashLine does more than word a message: it also closes the recording, which only
            // then has its final name with the crash outcome.
            string line = ReplaySession.CrashLine(replays)!;
            // Single also proves that no temporary file stays beside the published one.
            string ruta = Directory.GetFiles(Path.Combine(datos, ReplayFiles.FolderName)).Single();
            Assert.EndsWith("-crash.bsreplay", ruta);
            Assert.Contains(ruta, line);
            Assert.Contains("--replay", line);
            var leida = RepeticionLeida.Abrir(ruta);
            Assert.Equal((Resultado.Fallo, 700), (leida.Resultado, leida.Pasos.Length));
            // --record's copy is the same recording.
            Assert.Equal(File.ReadAllBytes(ruta), File.ReadAllBytes(otra));
            // Playback runs on a new runtime with another seed, so reaching step 700 without a
            // mismatch rests on the file alone.
            var (r, _) = Muestra.Reproducir(leida);
            Assert.Null(r.Desvio);
            Assert.Equal(700, r.Paso);
        }
        finally { Directory.Delete(datos, recursive: true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Watch_replay_on_the_death_screen_plays_the_run_from_its_start_and_leaves_the_profile_alone(bool conArchivo)
    {
        string datos = DesktopProgram.NewTempFolder();
        try
        {
            // An idle ship in round 1: the enemy sinks it.
            var c = Corrida.ComoVentana(3, cargarMapa: !conArchivo);
            // Without a file, the recorder that ComoVentana made is used and the map is already
            // loaded. With one, a new recorder takes its place and the map is loaded after it.
            var replays = c.Replays!;
            if (conArchivo)
            {
                replays = new Repeticiones(c.Runtime, c.Prefs!, new ReplayFiles(datos, null, _ => { }).Open) { SemillaSiguiente = 3 };
                c.Runtime.Scenes.LoadNow(BroadsideGame.MapScene);
            }
            var loop = new StepLoop(c.Runtime) { Replays = replays };
            Entity? boton = null;
            // Gives up after 36,000 frames, ten minutes of play at 3,600 steps a minute; the
            // NotNull check below then fails.
            for (int i = 0; i < 60 * 600 && boton == null; i++)
            {
                loop.Advance(TimeSpan.FromTicks(GamePace.FrameTicks), null);
                var b = c.Runtime.Scenes.Current!.FindByName("VerRepeticion");
                // The name alone is not enough: the button must be showing, and its grandparent
                // must be the death screen.
                if (b != null && b.ActiveInHierarchy && b.Transform.Parent!.Entity.Transform.Parent!.Entity.Name == "Muerte") boton = b;
            }
            Assert.NotNull(boton);
            // Its start-up hook labels it on the screen's first frame.
            loop.Advance(TimeSpan.FromTicks(GamePace.FrameTicks), null);
            Assert.Equal("Watch replay", boton!.GetComponentInChildren<UiText>()!.Text);
            // Taken before the click. The frame that handles the click is recorded as well, hence
            // pasos + 1 below.
            int pasos = replays.PasosGrabados;
            Assert.True(boton.GetComponent<UiButton>()!.Click());
            loop.Advance(TimeSpan.FromTicks(GamePace.FrameTicks), null);
            // The click only leaves a request; the caller collects it between frames and starts
            // the playback itself.
            var pedida = replays.TomarPedido();
            Assert.NotNull(pedida);
            Assert.Equal((Resultado.Muerte, pasos + 1), (pedida!.Resultado, pedida.Pasos.Length));
            Assert.False(replays.Grabando);
            // A run with a file is read back from it: only one without a file is kept in memory as well.
            Assert.Equal(conArchivo, replays.UltimaGrabacion == null);
            Assert.Equal(conArchivo, replays.UltimaRuta != null && File.Exists(replays.UltimaRuta));

            // Baseline for the profile's writes: the count must be the same once the playback has
            // ended.
            int escrituras = c.Perfil.PersistCount;
            // The same loop now feeds recorded steps. Terminada also becomes true when playback
            // stops on a mismatch, so Desvio has to be checked after it.
            var r = replays.Reproducir(pedida);
            while (!r.Terminada) loop.Advance(TimeSpan.FromTicks(GamePace.FrameTicks), null);
            Assert.Null(r.Desvio);
            Assert.Equal(escrituras, c.Perfil.PersistCount);
            // On the death screen of the playback there is nothing more to watch.
            Assert.False(c.Runtime.Scenes.Current!.FindByName("VerRepeticion")!.ActiveInHierarchy);
            // Leaving playback loads the menu and takes the preferences out of playback mode.
            replays.DejarDeReproducir();
            Assert.Equal(BroadsideGame.MenuScene, c.Runtime.Scenes.Current!.Name);
            Assert.False(c.Prefs!.Reproduciendo);
        }
        finally { Directory.Delete(datos, recursive: true); }
    }
}
