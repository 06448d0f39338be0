/*
 * Builds the overlays of a run in code: pause button and menu, quit question, mute button,
 * next-round button, saving notice, death screen and victory screen. Build creates them under the
 * canvas, attaches a component to each control, binds the press to a method of that component and
 * hands it the entities it works on. References to entities that are created later are filled in
 * near the end, and then everything but the pause button is hidden. BuildSalir is a step of Build,
 * while BotonOpciones is called separately, once the menu and an options panel exist. The returned
 * Refs carry the entities and two components out to the caller.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>The in-run screens of the map: pause, next round, saving notice, death screen, victory.</summary>
public static class PantallasMapa
{
    /// <summary>
    /// PantallasMenu.Tinta copies this colour, PanelesWiki copies that one and the speed line reads
    /// it directly, so a change here recolours text on all of those screens.
    /// </summary>
    public static readonly Color Tinta = Color.FromBytes(0x3b, 0x22, 0x0c);
    /// <summary>
    /// Tints the plain white sprite behind the pause menu and the quit question. Its alpha of 0.55
    /// lets the map show through; the death and victory screens use tints of their own.
    /// </summary>
    public static readonly Color Oscuro = new(0f, 0.02f, 0.06f, 0.55f);

    /// <summary>
    /// Seven entities in a row share one type, so a swapped argument would still compile: keep this
    /// order in step with the constructor call at the end of Build.
    /// </summary>
    public sealed record Refs(
        Entity BotonPausa, Entity MenuPausa, Entity Mute, Entity Muerte, Entity Siguiente, Entity Saving, Entity Victoria,
        BtnContinuar Continuar, AnuncioBtn Revivir);

    /// <summary>The pause panel's button that opens the options panel.</summary>
    public static void BotonOpciones(Scene scene, Entity menu, Opciones opciones)
    {
        // Finds the pause panel by the name "Panel", so Build must have run first. The inset of 64
        // mirrors the quit button's -64 on the other side, and the speed line sits between the
        // two.
        var (_, boton, texto) = Ui.Button(scene, menu.FindChild("Panel")!, "Opciones", "", Ui.TopLeft, new Vector2(64, 62), new Vector2(320, 92), 34);
        var caption = texto.Entity.AddComponent<TextoOpciones>();
        caption.texto = texto;
        boton.AddListener(opciones.Abrir);
    }

    /// <summary>The quit button in the pause panel and the question it asks over the whole pause menu.</summary>
    private static SalirJuego BuildSalir(Scene scene, Entity menu, Entity menuPanel, Controller controller)
    {
        // The press here just asks. Confirmar is bound to the Yes button, so quitting from this
        // menu takes two presses.
        var (salirEntity, salirBtn, salirLabel) = Ui.Button(scene, menuPanel, "Salir", "", Ui.TopRight, new Vector2(-64, 62), new Vector2(320, 92), 34);
        var salir = salirEntity.AddComponent<SalirJuego>();
        salir.scriptController = controller;
        salir.textoBoton = salirLabel;
        salirBtn.AddListener(salir.Preguntar);

        // A child of the menu rather than of its panel: it covers the full 1920x1080, is drawn
        // over the panel that was created before it, and goes away with the menu.
        var pregunta = Ui.Node(scene, "PreguntaSalir", menu, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(pregunta, Art.Blanco).Color = Oscuro;
        // Nothing behind the question answers a key, the pad or the pointer until it is answered.
        pregunta.AddComponent<UiModal>();
        var panel = Ui.Node(scene, "Panel", pregunta, Ui.Center, Vector2.Zero, new Vector2(980, 520));
        Ui.Image(panel, Art.Panel, slice: 48);
        var texto = Ui.Node(scene, "Texto", panel, Ui.TopCenter, new Vector2(0, 60), new Vector2(880, 240));
        salir.textoPregunta = Ui.Text(texto, "", 44, color: Tinta, outline: false);
        var (_, siBtn, siLabel) = Ui.Button(scene, panel, "Si", "", Ui.BottomLeft, new Vector2(80, -60), new Vector2(360, 110), 44);
        var (_, noBtn, noLabel) = Ui.Button(scene, panel, "No", "", Ui.BottomRight, new Vector2(-80, -60), new Vector2(360, 110), 44);
        salir.textoSi = siLabel;
        salir.textoNo = noLabel;
        siBtn.AddListener(salir.Confirmar);
        noBtn.AddListener(salir.Cancelar);
        // Back is also Resume's shortcut, but while the question is open the modal keeps the key
        // from reaching Resume, so here it means "No".
        noBtn.Shortcut = InputAction.Back;
        // The question opens on the answer that keeps playing.
        noBtn.FocusPriority = 1;
        salir.pregunta = pregunta;
        pregunta.SetActive(false);
        // Goes back without its mute and botonPausa references: the mute button does not exist
        // yet, and Build sets both once it does.
        return salir;
    }

    public static Refs Build(Scene scene, Entity canvas, Controller controller)
    {
        // Pause button and menu ----------------------------------------------------------------------
        var pausaEntity = Ui.Node(scene, "BotonPausa", canvas, Ui.TopRight, new Vector2(-30, 26), new Vector2(110, 110));
        Ui.Image(pausaEntity, Art.BotonPausa).PreserveAspect = true;
        var pausaBtn = pausaEntity.AddComponent<UiButton>();
        pausaBtn.Shortcut = InputAction.Back;
        // Leaving the window mid-round pauses through the pause menu, never resumes by itself.
        pausaBtn.ClickOnFocusLoss = true;
        // Left out of focus navigation, so moving between controls with keys or pad does not land
        // on it; Back still presses it.
        pausaBtn.Focusable = false;
        var botonPausa = pausaEntity.AddComponent<BotonPausa>();
        pausaBtn.AddListener(botonPausa.Pausar);

        var menu = Ui.Node(scene, "MenuPausa", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(menu, Art.Blanco).Color = Oscuro;
        // BotonOpciones and PantallasAyuda.Velocidad look this entity up by its name. Renaming it
        // would leave them without a parent, and their "!" keeps the compiler from warning.
        var menuPanel = Ui.Node(scene, "Panel", menu, Ui.Center, Vector2.Zero, new Vector2(1100, 760));
        Ui.Image(menuPanel, Art.Panel, slice: 48);
        var titulo = Ui.Node(scene, "Titulo", menuPanel, Ui.TopCenter, new Vector2(0, 50), new Vector2(900, 90));
        var tituloTexto = Ui.Text(titulo, "", 64, color: Tinta, outline: false);
        var tt = titulo.AddComponent<TextoMapa>();
        tt.texto = tituloTexto;
        (tt.es, tt.en) = ("Pausa", "Paused");

        var (resumeEntity, resumeBtn, _) = Ui.Button(scene, menuPanel, "Resume", "", Ui.BottomLeft, new Vector2(90, -70), new Vector2(400, 120), 48);
        resumeBtn.Shortcut = InputAction.Back;
        resumeBtn.FocusPriority = 1;
        var resume = resumeEntity.AddComponent<ResumeGame>();
        resumeBtn.AddListener(resume.Resume);

        var (returnEntity, returnBtn, _) = Ui.Button(scene, menuPanel, "MainMenu", "", Ui.BottomRight, new Vector2(-90, -70), new Vector2(400, 120), 40);
        var mainMenu = returnEntity.AddComponent<MainMenu>();
        returnBtn.AddListener(mainMenu.Exit);

        var salir = BuildSalir(scene, menu, menuPanel, controller);

        // Parented to the canvas, not to the menu, so hiding the menu does not hide it; that is
        // why the pause, resume and quit components each get a reference. At -160 it stands 130
        // left of the pause button, which leaves a gap of 20 between two 110 wide icons.
        var muteEntity = Ui.Node(scene, "Mute", canvas, Ui.TopRight, new Vector2(-160, 26), new Vector2(110, 110));
        Ui.Image(muteEntity, Art.IconoSonido).PreserveAspect = true;
        var muteBtn = muteEntity.AddComponent<UiButton>();
        var mute = muteEntity.AddComponent<Mute>();
        // These are the two pictures to switch between, not flags. The image itself starts as
        // IconoSonido.
        mute.mute = Art.IconoMute;
        mute.desmute = Art.IconoSonido;
        muteBtn.AddListener(mute.Mutear);
        salir.mute = muteEntity;
        salir.botonPausa = botonPausa;
        // Sits on the canvas because the quit button lies inside a menu that starts hidden.
        canvas.AddComponent<GuardaCierre>().salir = salir;

        // Next round and the saving notice ------------------------------------------------------------
        var (sigEntity, sigBtn, sigLabel) = Ui.Button(scene, canvas, "BtnSiguiente", "", Ui.BottomCenter, new Vector2(0, -70), new Vector2(480, 130), 50);
        sigEntity.Tag = "BtnSiguiente";
        sigBtn.Shortcut = InputAction.Confirm;
        // Takes no focus; Confirm reaches it through the shortcut instead.
        sigBtn.Focusable = false;
        sigLabel.Entity.AddComponent<TextNextRound>();
        var continuar = sigEntity.AddComponent<BtnContinuar>();
        continuar.scriptController = controller;
        continuar.texto = sigLabel;
        sigBtn.AddListener(continuar.Siguiente);

        // The next-round button fills 70 to 200 above the bottom edge and this notice 230 to 300,
        // just under the hint strip, which starts at 310. Moving one means checking the other two.
        var saving = Ui.Node(scene, "Saving", canvas, Ui.BottomCenter, new Vector2(0, -230), new Vector2(500, 70));
        Ui.Text(saving, "", 40, color: Ui.Gold);
        saving.AddComponent<TextSaving>();

        // Death screen ------------------------------------------------------------------------------------
        var muerte = Ui.Node(scene, "Muerte", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(muerte, Art.Blanco).Color = new Color(0.08f, 0f, 0f, 0.6f);
        var muertePanel = Ui.Node(scene, "Panel", muerte, Ui.Center, Vector2.Zero, new Vector2(980, 860));
        Ui.Image(muertePanel, Art.Panel, slice: 48);
        var dead = Ui.Node(scene, "Frase", muertePanel, Ui.TopCenter, new Vector2(0, 70), new Vector2(860, 120));
        var deadText = Ui.Text(dead, "", 86, color: Color.FromBytes(0x8a, 0x10, 0x10), outline: false);
        // Adds one centred line to the death panel. Lines are 64 tall and the three figures are 70
        // apart, leaving 6 between them.
        UiText Linea(string name, float y)
        {
            var l = Ui.Node(scene, name, muertePanel, Ui.TopCenter, new Vector2(0, y), new Vector2(800, 64));
            return Ui.Text(l, "", 46, color: Tinta, outline: false);
        }
        var stats = muertePanel.AddComponent<Stats>();
        stats.killcountText = Linea("Kills", 230);
        stats.shootsText = Linea("Disparos", 300);
        stats.accuracyText = Linea("Precision", 370);
        var frases = muertePanel.AddComponent<FrasesMuerte>();
        frases.deadText = deadText;
        frases.continuar = Linea("Continuar", 470);
        // The answer to "Continue?": a video brings the ship back, once a run.
        var revivirEntity = Ui.Node(scene, "AnuncioBtn", muertePanel, Ui.TopCenter, new Vector2(0, 550), new Vector2(300, 104));
        Ui.Image(revivirEntity, Art.Boton, slice: 32);
        var revivirBtn = revivirEntity.AddComponent<UiButton>();
        var revivirIcono = Ui.Node(scene, "Icono", revivirEntity, Ui.Center, Vector2.Zero, new Vector2(90, 90));
        // The icon does not block the pointer, so a press on it reaches the button underneath.
        Ui.Image(revivirIcono, Art.IconoVideo, blocks: false).PreserveAspect = true;
        var revivir = revivirEntity.AddComponent<AnuncioBtn>();
        revivir.interfaz = muerte;
        revivir.scriptController = controller;
        revivir.btn = revivirBtn;
        revivirBtn.AddListener(revivir.UserChoseToWatchAd);
        // Centred 230 to the right and 420 wide, it spans 20 to 440 from the middle; the replay
        // button takes the mirrored place on the left.
        var (exitEntity, exitBtn, _) = Ui.Button(scene, muertePanel, "MainMenu", "", Ui.BottomCenter, new Vector2(230, -60), new Vector2(420, 120), 40);
        BotonRepeticion.Crear(scene, muertePanel, new Vector2(-230, -60));
        // Confirm leaves the run. The revive button has no shortcut, so that key is not tied to
        // starting a video.
        exitBtn.Shortcut = InputAction.Confirm;
        var exitMenu = exitEntity.AddComponent<MainMenu>();
        exitBtn.AddListener(exitMenu.Exit);

        // Victory --------------------------------------------------------------------------------------------
        var victoria = Ui.Node(scene, "Victoria", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(victoria, Art.Blanco).Color = new Color(0.02f, 0.05f, 0.02f, 0.55f);
        var vPanel = Ui.Node(scene, "Panel", victoria, Ui.Center, Vector2.Zero, new Vector2(980, 900));
        Ui.Image(vPanel, Art.Panel, slice: 48);
        var vTitulo = Ui.Node(scene, "Titulo", vPanel, Ui.TopCenter, new Vector2(0, 60), new Vector2(800, 140));
        var vTexto = Ui.Text(vTitulo, "", 96, color: Color.FromBytes(0x9a, 0x6a, 0x00), outline: false);
        vTitulo.AddComponent<Broadside.Game.Menus.TraducirPartida>().victoria = vTexto;
        var (vExitEntity, vExitBtn, _) = Ui.Button(scene, vPanel, "MainMenu", "", Ui.BottomCenter, new Vector2(230, -80), new Vector2(420, 120), 40);
        BotonRepeticion.Crear(scene, vPanel, new Vector2(-230, -80));
        var vExit = vExitEntity.AddComponent<MainMenu>();
        vExitBtn.AddListener(vExit.Exit);
        // The victory panel's counterpart of Linea, with a height that can grow: the unlocks get
        // 130, from 520 to 650, and the buttons begin at 700.
        UiText LineaV(string name, float y, float alto = 64)
        {
            var l = Ui.Node(scene, name, vPanel, Ui.TopCenter, new Vector2(0, y), new Vector2(860, alto));
            return Ui.Text(l, "", 46, color: Tinta, outline: false);
        }
        var statsV = vPanel.AddComponent<StatsVictoria>();
        statsV.scriptController = controller;
        statsV.rondasText = LineaV("Rondas", 220);
        statsV.oroText = LineaV("Oro", 290);
        statsV.killcountText = LineaV("Kills", 360);
        statsV.accuracyText = LineaV("Precision", 430);
        statsV.desbloqueosText = LineaV("Desbloqueos", 520, 130);
        // LineaV writes in Tinta, so the blue has to be set afterwards.
        statsV.desbloqueosText.Color = Color.FromBytes(0x1e, 0x5a, 0xa8);

        // The pause component was created before the menu, the mute button and the death screen,
        // so it can be given them no earlier than this.
        botonPausa.menuPausa = menu;
        botonPausa.mute = muteEntity;
        botonPausa.muerte = muerte;
        resume.btnPausa = pausaEntity;
        resume.menu = menu;
        resume.mute = muteEntity;
        revivir.btnPausa = pausaEntity;

        // Hidden last, when the wiring is complete. The pause button is left active, as the way
        // into the menu.
        menu.SetActive(false);
        muteEntity.SetActive(false);
        // Shown by the controller when a round ends; never clickable before the run has started.
        sigEntity.SetActive(false);
        saving.SetActive(false);
        muerte.SetActive(false);
        victoria.SetActive(false);
        return new Refs(pausaEntity, menu, muteEntity, muerte, sigEntity, saving, victoria, continuar, revivir);
    }
}
