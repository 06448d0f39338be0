/*
 * Plays headless maps to the moments when hints appear and checks what the hint box then does.
 * Notas collects the runtime's trace lines, and a line "hint" plus the hint's name tells a test
 * that one has been shown; Caja and Texto read the box itself. Which hints were already seen lives
 * in the host settings, so a test picks the hints still to come by marking the others before it
 * builds its Harness. The restart test uses settings kept in a folder on disk, the rest keep them
 * in memory. The last test covers the pause menu's game speed line.
 */
using System.Numerics;
using Broadside.Desktop.Platform;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>Each hint shows once, at its moment, clear of the ship and the controls, and never again for this player.</summary>
[Collection(PartidaCollection.Name)]
public sealed class HintTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so no run finds hints marked as seen by an earlier one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "broadside-hints-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Most tests here never create the folder; deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and is ignored.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Hears only what is traced after the call, so it is called before the frames in which the
    /// hint is due.
    /// </summary>
    private static List<string> Notas(Harness h)
    {
        var notas = new List<string>();
        h.Scene.Runtime.Traced += notas.Add;
        return notas;
    }

    /// <summary>
    /// Finds the box while it is hidden too, which the tests rely on when they check that
    /// ActiveSelf is false.
    /// </summary>
    private static Entity Caja(Harness h) => h.Scene.FindByName("Consejo")!;
    private static string Texto(Harness h) => Caja(h).GetComponentInChildren<UiText>()!.Text;

    // The moment of each hint, made the quickest way the run allows.
    private static void Fuego(Harness h)
    {
        h.RunFrames(2);
        h.Jugador.tiempoDisparo = 0f;
        h.Jugador.disparar();
    }

    /// <summary>
    /// Only sets up the end of the round: with killCount equal to spawnTotal, the game's own frames
    /// must notice it. Harness.TerminarRonda instead ends the round at once.
    /// </summary>
    private static void FinDeRonda(Harness h, int ronda)
    {
        h.RunFrames(2);
        h.Controller.round = ronda;
        Controller.killCount = Controller.spawnTotal;
    }

    public static TheoryData<int, string, int> Momentos => new()
    {
        { Consejos.Marcadores, "English", 400 },
        { Consejos.Andanada, "Spanish", 60 },
        { Consejos.Quieto, "English", 10 },
        { Consejos.Cofre, "Spanish", 30 },
        { Consejos.Siguiente, "English", 30 },
        { Consejos.Tienda, "Spanish", 30 },
        { Consejos.Jefe, "English", 30 },
    };

    /// <summary>
    /// Keyed by the same indexes as Momentos; a hint added there without an entry here fails on the
    /// lookup.
    /// </summary>
    private static readonly Dictionary<int, Action<Harness>> Preparar = new()
    {
        [Consejos.Marcadores] = _ => { },
        [Consejos.Andanada] = h =>
        {
            h.RunFrames(2);
            h.Scene.Spawn(PlantillasEnemigos.BarcoNormal, h.Player.Transform.Position + new Vector3(4f, 1f, 0f));
        },
        [Consejos.Quieto] = Fuego,
        [Consejos.Cofre] = h => FinDeRonda(h, 1),
        [Consejos.Siguiente] = h =>
        {
            FinDeRonda(h, 1);
            // The chest needs these frames to open, since CerrarCofre does nothing while it is
            // closed.
            h.RunFrames(3);
            h.CerrarCofre();
        },
        [Consejos.Tienda] = h => FinDeRonda(h, 3),
        [Consejos.Jefe] = h => { h.RunFrames(2); h.Controller.round = 10; },
    };

    [Theory, MemberData(nameof(Momentos))]
    public void A_hint_shows_at_its_moment_in_the_game_s_language_clear_of_the_ship_and_the_controls(int consejo, string idioma, int frames)
    {
        var s = new MemoryHostSettings();
        // Only this one is still to come: the others are not in its way.
        foreach (var c in Consejos.Todos) if (c != Consejos.Todos[consejo]) s.MarkHintSeen(c.Nombre);
        var h = new Harness(language: idioma, settings: s);
        h.Jugador.invulnerabilidad = true;
        var notas = Notas(h);
        Preparar[consejo](h);
        string traza = "hint " + Consejos.Todos[consejo].Nombre;
        // Waits for the trace and not for the box, so a hint that appears late is reported by its
        // name.
        Assert.True(h.RunUntil(() => notas.Contains(traza), frames), $"no {traza} within {frames} frames");
        h.RunFrames(1);

        var esperado = Consejos.Todos[consejo];
        Assert.Equal(idioma == "Spanish" ? esperado.Español : esperado.Ingles, Texto(h));
        Assert.True(Caja(h).ActiveInHierarchy);
        // Already marked while the box is still up, so leaving the game in the middle of a hint
        // does not bring it back.
        Assert.True(s.HintSeen(esperado.Nombre));
        // A hint about the sea leaves the run going.
        if (consejo is Consejos.Marcadores or Consejos.Andanada or Consejos.Quieto or Consejos.Jefe) Assert.False(Controller.pausa);

        var caja = Caja(h).Rect!.ScreenRect;
        // The ship is always at the view's centre.
        var barco = new UiRect(960 - 130, 540 - 130, 260, 260);
        // The square runs from 830 to 1090 across and from 410 to 670 down.
        Assert.False(Solapan(caja, barco), $"{esperado.Nombre} covers the ship: {caja}");
        foreach (string nombre in new[] { "Joystick", "Disparar", "BtnSiguiente", "BotonTienda", "Saving", "BotonPausa", "Ronda" })
        {
            var e = h.Scene.FindByName(nombre)!;
            // Hidden controls take no room, so only those active at this moment count. A name that
            // is not in the scene fails the test with a null reference.
            if (e.ActiveInHierarchy) Assert.False(Solapan(caja, e.Rect!.ScreenRect), $"{esperado.Nombre} covers {nombre}");
        }
        if (consejo == Consejos.Cofre)
            Assert.False(Solapan(caja, h.Scene.FindByName("Cofre")!.FindChild("Panel")!.Rect!.ScreenRect), "the chest's hint covers the chest");
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, so a box ending at
    /// 830 is clear of one starting there.
    /// </summary>
    private static bool Solapan(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void A_hint_shows_once_and_after_a_restart_never_again_until_the_options_bring_them_back()
    {
        // Reads the folder again on each call, so a new Harness knows only what the one before it
        // wrote to disk, as after a real restart.
        DesktopSettings Ajustes() => new(HostSettings.Load(_folder, _ => { }), null);
        string marcadores = "hint " + Consejos.Todos[Consejos.Marcadores].Nombre;

        // First run: the markers' hint shows once, however often markers come and go.
        var h = new Harness(settings: Ajustes());
        h.Jugador.invulnerabilidad = true;
        var notas = Notas(h);
        Assert.True(h.RunUntil(() => notas.Contains(marcadores), 400));
        // The result is not used: if the box is still up when the frames run out, the next line
        // fails.
        h.RunUntil(() => !Caja(h).ActiveSelf, Consejos.FramesVisible + 10);
        Assert.False(Caja(h).ActiveSelf);
        h.RunFrames(900);
        // Counts only this hint's line; other traces may be in the list.
        Assert.Single(notas, marcadores);

        // The program starts again: the settings file remembers it.
        var again = new Harness(settings: Ajustes());
        again.Jugador.invulnerabilidad = true;
        var notasAgain = Notas(again);
        // Long enough to mean something: the first run had to show the hint within 400 frames.
        again.RunFrames(900);
        Assert.DoesNotContain(marcadores, notasAgain);

        // "Show hints again" in the options, then one more start: it is back.
        again.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click();
        again.Scene.FindByName("MenuPausa")!.FindChild("Panel")!.FindChild("Opciones")!.GetComponent<UiButton>()!.Click();
        again.RunFrames(2);
        var fila = again.Scene.FindByName("Opciones")!.FindChild("Panel")!.FindChild("Fila" + Opciones.FilaConsejos)!;
        // Off, because the markers' hint is stored as seen; the click must turn it On and clear
        // that mark for the next start.
        Assert.Equal("Off", fila.FindChild("Valor")!.GetComponentInChildren<UiText>()!.Text);
        Assert.True(fila.FindChild("Valor")!.GetComponent<UiButton>()!.Click());
        again.RunFrames(1);
        Assert.Equal("On", fila.FindChild("Valor")!.GetComponentInChildren<UiText>()!.Text);

        // Built from disk again, so this also proves that the options wrote the change and did not
        // just alter the running game.
        var third = new Harness(settings: Ajustes());
        third.Jugador.invulnerabilidad = true;
        var notasThird = Notas(third);
        Assert.True(third.RunUntil(() => notasThird.Contains(marcadores), 400));
    }

    [Fact]
    public void A_hint_waits_hidden_under_the_pause_menu_and_goes_on_after_it()
    {
        var h = new Harness(settings: new MemoryHostSettings());
        h.Jugador.invulnerabilidad = true;
        var notas = Notas(h);
        // With nothing marked as seen, the first trace line is taken as the sign that a hint is
        // up.
        Assert.True(h.RunUntil(() => notas.Count > 0, 400));
        var consejos = h.Scene.FindBehaviour<Consejos>()!;
        h.RunFrames(30);
        // The hint's own frame count. It must stand still through 120 paused frames, so the player
        // loses no reading time.
        int antes = consejos.frames;
        h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click();
        h.RunFrames(120);
        Assert.False(Caja(h).ActiveSelf);
        Assert.Equal(antes, consejos.frames);
        h.Scene.FindByName("MenuPausa")!.FindChild("Panel")!.FindChild("Resume")!.GetComponent<UiButton>()!.Click();
        h.RunFrames(2);
        Assert.True(Caja(h).ActiveSelf);
        // Exactly two more: the count goes on from where it stopped and neither restarts nor skips
        // ahead.
        Assert.Equal(antes + 2, consejos.frames);
    }

    [Fact]
    public void A_hint_about_a_screen_goes_with_the_screen_and_the_next_one_follows()
    {
        var s = new MemoryHostSettings();
        // Leaves just the chest and next-round hints to come, so no other hint can take the box
        // between them.
        foreach (var c in Consejos.Todos)
            if (c.Nombre is not ("chest" or "nextround")) s.MarkHintSeen(c.Nombre);
        var h = new Harness(settings: s);
        var notas = Notas(h);
        FinDeRonda(h, 1);
        Assert.True(h.RunUntil(() => notas.Contains("hint chest"), 30));
        h.RunFrames(60);
        Assert.True(Caja(h).ActiveSelf);
        // Taking an item closes the chest: its hint fades out at once instead of staying its full time.
        h.CerrarCofre();
        h.RunFrames(Consejos.FramesFundido + 1);
        // The box may already be up again with the next hint, so it fails only if it still shows
        // the chest's text.
        Assert.False(Caja(h).ActiveSelf && Texto(h) == Consejos.Todos[Consejos.Cofre].Ingles);
        Assert.True(h.RunUntil(() => notas.Contains("hint nextround"), 5));
        // The whole list is compared: both hints in this order, once each, and no other trace.
        Assert.Equal(new[] { "hint chest", "hint nextround" }, notas);
    }

    [Theory]
    [InlineData("English", 100, "")]
    [InlineData("English", 80, "Speed 80 %")]
    [InlineData("Spanish", 70, "Velocidad 70 %")]
    [InlineData("Spanish", 90, "Velocidad 90 %")]
    public void The_pause_menu_says_the_game_speed_while_it_is_below_full(string idioma, int velocidad, string linea)
    {
        var s = new MemoryHostSettings { GameSpeed = velocidad };
        var h = new Harness(language: idioma, settings: s);
        h.RunFrames(2);
        h.Scene.FindByName("BotonPausa")!.GetComponent<UiButton>()!.Click();
        h.RunFrames(1);
        var texto = h.Scene.FindByName("MenuPausa")!.FindChild("Panel")!.FindChild("LineaVelocidad")!.GetComponent<UiText>()!;
        // At full speed the line is empty, not "Speed 100 %".
        Assert.Equal(linea, texto.Text);
        // Changed in the options while paused: the line follows.
        s.GameSpeed = velocidad == 100 ? 80 : 100;
        h.RunFrames(1);
        // The speed was switched to the opposite case: 100 became 80 and the line appears, while
        // 70, 80 or 90 became 100 and it empties. One frame is enough, even with the game paused.
        Assert.Equal(velocidad == 100 ? (idioma == "Spanish" ? "Velocidad 80 %" : "Speed 80 %") : "", texto.Text);
    }
}
