using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Broadside.Game.Meta;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>Builds the menu scene "Main Menu": the sea with the decorative ship, the title, the menu and its panels.</summary>
public static class MenuScene
{
    public static readonly Sprite Estandarte = Sprite.Get("estandarte");

    /// <summary>Where the decorative ship sails, below the buttons.</summary>
    public const float AlturaBarco = -3.3f;

    // The main panel's column of buttons, top to bottom. Buttons that come later (ships, items, free gems, options,
    // credits) take a row of their own here; the rows below move down by one step.
    public const float PrimeraFila = 330f, PasoFila = 150f;
    public static readonly Vector2 TamañoJugar = new(600, 140), TamañoFila = new(520, 118);

    public static void Build(Scene scene)
    {
        // World: the sea and the ship sailing across it.
        var mar = scene.CreateEntity("Mar");
        var marSr = mar.AddComponent<SpriteRenderer>();
        marSr.Sprite = Art.MarMundo1;
        marSr.DrawMode = SpriteDrawMode.Tiled;
        marSr.Size = new Vector2(40f, 24f);
        marSr.Order = Plantillas.OrdenMar;
        mar.AddComponent<Oleaje>();

        var barco = scene.CreateEntity("BarcoPlayer");
        barco.Transform.Position = new Vector3(-6f, AlturaBarco, 0);
        var body = barco.AddComponent<Body>();
        body.Kind = BodyKind.Dynamic;
        var barcoSr = barco.AddComponent<SpriteRenderer>();
        barcoSr.Sprite = Art.ShipLooks(0)[0];
        barcoSr.Order = Plantillas.OrdenBarco;
        barco.Transform.LocalScale = new Vector2(1.6f, 1.6f);
        barco.AddComponent<BarcoPlayer>();
        // The menu's ship leaves its wake too; a run paused and left for the menu does not stop it.
        PlantillasEfectos.PoolEstelas(scene, sigueLaPausa: false, parches: 48);
        PlantillasEfectos.Estela(barco, popa: 1f, ancho: 1.5f);

        var camEntity = scene.CreateEntity("Main Camera");
        camEntity.Transform.Position = new Vector3(0, 0, -10);
        camEntity.AddComponent<Camera>().Background = Color.FromBytes(0x0b, 0x3d, 0x66);

        var controllerEntity = scene.CreateEntity("GameController");
        controllerEntity.Tag = "GameController";
        var music = controllerEntity.AddComponent<AudioSource>();
        music.Clip = Sounds.MusicMenu;
        music.Loop = true;
        music.Volume = 0.5f;
        // The tune follows the source's switch, which the profile controller sets from the mute flag.
        controllerEntity.AddComponent<MusicaMar>().fuente = music;

        var click = scene.CreateEntity("SonidoClick");
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.Clip = Sounds.Click;
        clickSource.Volume = 0.35f;
        click.AddComponent<SonidoClickMenu>();

        // Interface ---------------------------------------------------------------------------------
        var canvas = Ui.Canvas(scene);

        var titulo = Ui.Node(scene, "Titulo", canvas, Ui.TopCenter, new Vector2(0, 30), new Vector2(1100, 238));
        Ui.Image(titulo, Estandarte, blocks: false).PreserveAspect = true;
        Ui.Label(scene, titulo, "Texto", "BROADSIDE", 112, color: Ui.Gold, offset: new Vector2(0, -4));

        var gemasBox = Ui.Node(scene, "ContadorGemas", canvas, Ui.TopLeft, new Vector2(40, 36), new Vector2(320, 80));
        var gemaIcon = Ui.Node(scene, "Icono", gemasBox, Ui.MiddleLeft, Vector2.Zero, new Vector2(72, 72), new Vector2(0, 0.5f));
        Ui.Image(gemaIcon, ArtMenu.IconoGemas, blocks: false).PreserveAspect = true;
        var gemasText = Ui.Label(scene, gemasBox, "Texto", "0", 54, TextAlign.Left, Color.FromBytes(0xbf, 0xe6, 0xff), offset: new Vector2(90, 0));

        var muteEntity = Ui.Node(scene, "BtnMute", canvas, Ui.TopRight, new Vector2(-40, 30), new Vector2(110, 110));
        var muteImg = Ui.Image(muteEntity, Art.IconoSonido);
        muteImg.PreserveAspect = true;
        var muteBtn = muteEntity.AddComponent<UiButton>();
        muteBtn.AddListener(muteEntity.AddComponent<BtnMute>().Mutear);

        // The main panel: holds the column of buttons; no picture, so the sea shows through.
        var interfaz = Ui.Node(scene, "Interfaz", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        float y = PrimeraFila;
        var (jugarE, jugarB, jugarL) = Ui.Button(scene, interfaz, "BtnPlay", "", Ui.TopCenter, new Vector2(0, y), TamañoJugar, 66);
        jugarB.FocusPriority = 1;
        y += TamañoJugar.Y + 40f;
        // A light under the achievements button: while a reward waits the button's pulse lets it through, so the
        // button brightens instead of fading as a disabled one would.
        var brillo = Ui.Node(scene, "BrilloLogros", interfaz, Ui.TopCenter, new Vector2(0, y - 8), TamañoFila + new Vector2(16, 16));
        var brilloImg = Ui.Image(brillo, Art.Boton, slice: 32, blocks: false);
        brilloImg.Color = new Color(1f, 0.97f, 0.78f, 0f);
        var (logrosE, logrosB, logrosL) = Ui.Button(scene, interfaz, "BtnLogros", "", Ui.TopCenter, new Vector2(0, y), TamañoFila, 50);
        logrosE.AddComponent<BrilloLogros>().brillo = brilloImg;
        y += PasoFila;
        // Ships and items share a row. Their panels, the credits and the free gems come before the other panels,
        // which lie over them (the loading panel over everything).
        var mitad = new Vector2((TamañoFila.X - 20f) / 2f, TamañoFila.Y);
        var barcos = PanelesBarcos.Build(scene, canvas, interfaz, barcoSr, new Vector2(-(mitad.X + 20f) / 2f, y), mitad);
        var extras = PanelesWiki.Build(scene, canvas, interfaz, new Vector2((mitad.X + 20f) / 2f, y), mitad);
        y += PasoFila;
        // Options and quit share the last row, within reach of the keys and the gamepad.
        var (opcionesE, opcionesB, opcionesL) = Ui.Button(scene, interfaz, "BtnOpciones", "", Ui.TopCenter, new Vector2(-(mitad.X + 20f) / 2f, y), mitad, 44);
        var (salirE, salirB, salirL) = Ui.Button(scene, interfaz, "BtnSalir", "", Ui.TopCenter, new Vector2((mitad.X + 20f) / 2f, y), mitad, 44);
        var (borrarE, borrarB, borrarL) = Ui.Button(scene, interfaz, "BtnBorrar", "", Ui.BottomRight, new Vector2(-40, -40), new Vector2(340, 90), 34);

        var paneles = PantallasMenu.Build(scene, canvas, interfaz);
        // The options panel over the menu's own panels.
        var opciones = PanelOpciones.Build(scene, canvas);
        opcionesB.AddListener(opciones.Abrir);
        opcionesE.AddComponent<TextoOpciones>().texto = opcionesL;

        // Behaviours and their scene data ------------------------------------------------------------
        var gc = controllerEntity.AddComponent<GameController>();
        gc.spRenderer = barcoSr;
        for (int i = 0; i < gc.spritesBarcos.Length; i++) gc.spritesBarcos[i] = Art.ShipLooks(i)[0];
        gc.googleplay = paneles.Valorar;
        gc.sprRectangulo = ArtMenu.RectLogroConseguido;
        gc.sprMute = muteImg;
        gc.muteSprite1 = Art.IconoSonido;
        gc.muteSprite2 = Art.IconoMute;
        gc.gemasText = gemasText;
        gc.mensajeSalida = paneles.Salida;
        gc.interfaz = interfaz;
        for (int i = 0; i < GameController.NumLogros; i++)
        {
            gc.rectangulo[i] = paneles.Filas[i].Marco;
            gc.botonesLogro[i] = paneles.Filas[i].Reclamar;
            gc.botonesConseguido[i] = paneles.Filas[i].Conseguido;
        }
        gc.subPaneles = new Entity?[] { paneles.Valorar, paneles.Continuar, paneles.Mundos, paneles.Logros, paneles.Carga, paneles.Salida, paneles.Borrar };

        var play = jugarE.AddComponent<BtnPlay>();
        play.interfaz = paneles.Continuar;
        play.mundos = paneles.Mundos;
        play.mundo2 = paneles.Mundo2;
        play.candado2 = paneles.Candado2;
        jugarB.AddListener(play.Jugar);

        var abrir = logrosE.AddComponent<AbrirLogros>();
        abrir.logros = paneles.Logros;
        logrosB.AddListener(abrir.Abrir);

        salirB.AddListener(gc.AbrirSalida);

        var borrar = borrarE.AddComponent<BorrarDatos>();
        borrar.pregunta = paneles.Borrar;
        borrar.interfaz = interfaz;
        borrar.texto = borrarL;
        borrar.mensaje = paneles.BorrarMensaje;
        borrar.detalle = paneles.BorrarDetalle;
        borrar.confirmar = paneles.BorrarConfirmarTexto;
        borrarB.AddListener(borrar.Preguntar);
        paneles.BorrarConfirmar.AddListener(borrar.Borrar);

        var textos = controllerEntity.AddComponent<TraduccionTextos>();
        textos.textPlay = jugarL;
        textos.textQuit = salirL;
        textos.textLoadGame = paneles.ContinuarTitulo;
        var menu = controllerEntity.AddComponent<TraducirMenu>();
        menu.logros = logrosL;
        menu.mundo1 = paneles.Mundo1Texto;
        menu.mundo2 = paneles.Mundo2Texto;
        menu.mundo3 = paneles.Mundo3Texto;
        menu.cargando = paneles.CargandoTexto;
        menu.cargar = paneles.CargarTexto;
        menu.nuevo = paneles.NuevoTexto;
        menu.barco = barcos.Titulo;
        menu.desbloquear = barcos.Desbloquear;
        menu.seleccionar = barcos.Seleccionar;
        menu.stats = barcos.Stats;
        menu.wiki = extras.WikiTexto;
        gc.subPaneles = [.. gc.subPaneles, barcos.Roster, barcos.Compra, extras.Wiki, extras.Creditos];
        var logrosTextos = controllerEntity.AddComponent<TraduccionLogros>();
        for (int i = 0; i < GameController.NumLogros; i++)
        {
            logrosTextos.titulo[i] = paneles.Filas[i].Titulo;
            logrosTextos.descr[i] = paneles.Filas[i].Descripcion;
        }
    }
}

/// <summary>The menu's own pictures.</summary>
public static class ArtMenu
{
    public static readonly Sprite IconoGemas = Sprite.Get("iconoGemas");
    public static readonly Sprite RectLogro = Sprite.Get("rectLogro");
    public static readonly Sprite RectLogroConseguido = Sprite.Get("rectLogroConseguido");
    public static readonly Sprite Sello = Sprite.Get("sello");
}
