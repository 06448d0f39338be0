/*
 * Assembles the map scene in one pass: Build creates the entities, adds their components and wires
 * them together through public fields. Seas, veil, sounds, ship and camera come first, then the
 * canvas with its readouts and controls, then Controller and Jugador, and after them the screens
 * that need those two. Mar and Barco return their entities for that wiring, while Bruma lays the
 * veil out of Banda and Borde pieces. The order of calls matters, because later steps take what
 * earlier ones returned.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Scenes;

/// <summary>Builds the map scene "Map1": sea, camera, controller, the player's ship and the run's interface.</summary>
public static class MapScene1
{
    // The sea drawn around the sailing area (the ship stops at ±46.77 × ±36.55; the view reaches 9.6 × 5.4 beyond).
    public static readonly Vector2 TamañoMar = new(128f, 96f);
    /// <summary>
    /// In world units, with the long side along x: an unturned ship lies along the x axis.
    /// </summary>
    public static readonly Vector2 TamañoCasco = new(1.3f, 0.56f);

    /// <summary>
    /// Expects a fresh scene. Nothing here looks for entities that already exist, so a second call
    /// would add a second player, controller and canvas.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Gives the enemy templates their pick-ups before any of those templates is handed to the
        // controller further down.
        PlantillasEnemigos.Configurar(PlantillasRecogidas.Moneda, PlantillasRecogidas.Barril, PlantillasRecogidas.BarrilBomba);
        var mar1 = Mar(scene, "marMundo1", Art.MarMundo1);
        var mar2 = Mar(scene, "marMundo2", Art.MarMundo2);
        // Both seas lie in the same place, so only one may show. The controller gets both further
        // down.
        mar2.SetActive(false);
        Bruma(scene);

        var controllerEntity = scene.CreateEntity("GameController");
        controllerEntity.Tag = "GameController";
        var music = controllerEntity.AddComponent<AudioSource>();
        music.Clip = Sounds.MusicSea;
        music.Loop = true;
        music.Volume = 0.5f;

        var click = scene.CreateEntity("SonidoClick");
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.Clip = Sounds.Click;
        clickSource.Volume = 0.35f;
        click.AddComponent<SonidoClick>();

        var monedaSound = scene.CreateEntity("MonedaSound");
        monedaSound.Tag = "MonedaSound";
        var coinSource = monedaSound.AddComponent<AudioSource>();
        coinSource.Clip = Sounds.Coin;

        // Only the hull, picture and cannon sound so far. Jugador is added after the controller,
        // but the camera already needs the ship's transform.
        var player = Barco(scene);

        var camEntity = scene.CreateEntity("Main Camera");
        camEntity.Transform.Position = new Vector3(0, 0, -10);
        camEntity.AddComponent<Camera>().Background = Color.FromBytes(0x0b, 0x3d, 0x66);
        var camara = camEntity.AddComponent<Camara>();
        camara.player = player.Transform;

        // Interface --------------------------------------------------------------------------------
        // The voodoo tint lies under the whole interface.
        var vuduFondo = PantallasPausaLoro.FondoVudu(scene);
        var canvas = Ui.Canvas(scene);
        var golpeLado = PlantillasEfectos.Construir(scene, canvas);

        // Right of where a full first line of six hearts ends (x ≈ 690 px).
        var roundBox = Ui.Node(scene, "Ronda", canvas, Ui.TopCenter, new Vector2(-10, 24), new Vector2(400, 80));
        // In the three readouts the label starts 16 px after the icon ends: here 40 + 64 + 16 =
        // 120, below 10 + 52 + 16 = 78 and 0 + 64 + 16 = 80. Moving or resizing an icon means
        // changing its label's offset as well.
        var wheel = Ui.Node(scene, "Icono", roundBox, Ui.MiddleLeft, new Vector2(40, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        Ui.Image(wheel, Art.IconoRonda, blocks: false);
        var roundText = Ui.Label(scene, roundBox, "RoundText", "", 54, TextAlign.Left, offset: new Vector2(120, 0));

        var leftBox = Ui.Node(scene, "EnemigosRestantes", canvas, Ui.TopCenter, new Vector2(300, 34), new Vector2(200, 60));
        var skull = Ui.Node(scene, "Icono", leftBox, Ui.MiddleLeft, new Vector2(10, 0), new Vector2(52, 52), new Vector2(0, 0.5f));
        Ui.Image(skull, Art.IconoCalavera, blocks: false);
        var enemiesLeft = Ui.Label(scene, leftBox, "Texto", "", 42, TextAlign.Left, offset: new Vector2(78, 0));

        var goldBox = Ui.Node(scene, "Oro", canvas, Ui.TopRight, new Vector2(-170, 30), new Vector2(330, 70));
        var coinIcon = Ui.Node(scene, "Icono", goldBox, Ui.MiddleLeft, Vector2.Zero, new Vector2(64, 64), new Vector2(0, 0.5f));
        Ui.Image(coinIcon, Art.IconoOro, blocks: false);
        var moneyText = Ui.Label(scene, goldBox, "Texto", "", 50, TextAlign.Left, Ui.Gold, offset: new Vector2(80, 0));

        PlantillasJefes.BarraVida(scene, canvas);

        var joystickEntity = Ui.Node(scene, "Joystick", canvas, Ui.BottomLeft, new Vector2(130, -80), new Vector2(300, 300), new Vector2(0, 1));
        // The background keeps the default for blocks while the knob below passes false, so the
        // knob on top does not take the pointer from the joystick's own area.
        var fondo = Ui.Image(joystickEntity, Art.JoystickFondo);
        fondo.PreserveAspect = true;
        var joystick = joystickEntity.AddComponent<Joystick>();
        joystick.Radius = 110f;
        var knob = Ui.Node(scene, "Mando", joystickEntity, Ui.Center, Vector2.Zero, new Vector2(130, 130));
        var mandoImg = Ui.Image(knob, Art.JoystickMando, blocks: false);
        joystick.Knob = knob;
        // Translucent over the sea, and shown only while the pointer steers.
        var visibleMando = joystickEntity.AddComponent<MandoVisible>();
        visibleMando.joystick = joystick;
        visibleMando.fondo = fondo;
        visibleMando.mando = mandoImg;

        var fireEntity = Ui.Node(scene, "Disparar", canvas, Ui.BottomRight, new Vector2(-150, -90), new Vector2(250, 250), new Vector2(1, 1));
        // Starts with Bomba0, one of the four bomb pictures that Jugador receives below along with
        // this button and its text.
        Ui.Image(fireEntity, Art.Bomba0).PreserveAspect = true;
        var fireButton = fireEntity.AddComponent<UiButton>();
        fireButton.Shortcut = InputAction.Fire;
        // Controls used while sailing never take the menu focus, so Enter and A keep their own meaning.
        fireButton.Focusable = false;
        var fireText = Ui.Label(scene, fireEntity, "Texto", Jugador.Fuego, 54, offset: new Vector2(0, 62));

        var bug = Ui.Node(scene, "BugVida", canvas, Ui.BottomCenter, new Vector2(0, -20), new Vector2(200, 50));
        Ui.Text(bug, "", 30);
        var bugVida = bug.AddComponent<BugVida>();
        // Hidden from the start, yet its behaviour is still wired to the player below, so it has
        // its reference whenever it is shown.
        bug.SetActive(false);

        // Behaviours and their scene data ---------------------------------------------------------
        // The controller comes first: a continued run is restored before the ship's own start-up reads it.
        var controller = controllerEntity.AddComponent<Controller>();
        // Joins the ship that Barco made earlier. The joystick, the fire button and its text had
        // to be built first, as they are assigned here.
        var jugador = player.AddComponent<Jugador>();
        jugador.joystick = joystick;
        jugador.botonDisparo = fireButton;
        jugador.disparoText = fireText;
        (jugador.bomba3, jugador.bomba2, jugador.bomba1, jugador.bomba0) = (Art.Bomba3, Art.Bomba2, Art.Bomba1, Art.Bomba0);
        jugador.bala1 = Plantillas.Bala;
        jugador.explosion = Plantillas.Explosion;
        jugador.explosionVeneno = Plantillas.ExplosionVeneno;
        jugador.explosionDisparo = Plantillas.ExplosionDisparo;
        AsignarLooks(jugador);
        jugador.golpeLado = golpeLado;
        bugVida.scriptPlayer = jugador;

        // From here to the boss templates the controller receives its hearts, readouts, seas,
        // pick-ups and ships. A new kind of ship needs its own line here as well as its template.
        controller.corazon = Plantillas.Corazon;
        controller.corazonNormal = Art.CorazonNormal;
        controller.corazonDañado1 = Art.CorazonDañado1;
        controller.corazonDañado2 = Art.CorazonDañado2;
        controller.corazonVacio = Art.CorazonVacio;
        controller.roundText = roundText;
        controller.moneyText = moneyText;
        controller.enemiesLeft = enemiesLeft;
        // The controller takes the whole entities of the joystick and the fire button, while
        // Jugador takes their components.
        controller.joystick = joystickEntity;
        controller.dispararBtn = fireEntity;
        controller.moneySound = coinSource;
        controller.marMundo1 = mar1;
        controller.marMundo2 = mar2;
        controller.moneda = PlantillasRecogidas.Moneda;
        controller.barril = PlantillasRecogidas.Barril;
        controller.barcoNormal = PlantillasEnemigos.BarcoNormal;
        controller.barcoRapido = PlantillasEnemigos.BarcoRapido;
        controller.barcoVida = PlantillasEnemigos.BarcoVida;
        controller.barcoDaño = PlantillasEnemigos.BarcoDaño;
        controller.barcoFuerte = PlantillasEnemigos.BarcoFuerte;
        controller.barcoLuces = PlantillasEnemigos.BarcoLuces;
        controller.barcoBombas = PlantillasEnemigos.BarcoBombas;
        controller.barcoVeneno = PlantillasEnemigos.BarcoVeneno;
        controller.barcoCuchilla = PlantillasMundo2.BarcoCuchilla;
        controller.serpiente = PlantillasMundo2.Serpiente;
        controller.barcoFuego = PlantillasMundo2.BarcoFuego;
        controller.barcoFantasma = PlantillasJefes.BarcoFantasma;
        // The ghost's bursts would build a shot for nearly every one they fire the first time: the spares are there
        // before the fight instead, so it allocates nothing.
        scene.Prewarm(PlantillasJefes.BalaFantasma, Enemies.BarcoFantasma.DisparosEnVuelo);
        controller.barcoHielo = PlantillasJefes.BarcoHielo;
        var musicaJefe = scene.CreateEntity("MusicaJefe").AddComponent<AudioSource>();
        (musicaJefe.Clip, musicaJefe.Loop, musicaJefe.Volume) = (Sounds.MusicBoss, true, 0.5f);
        // Sea and boss music each have a source of their own, because a source holds one clip;
        // MusicaMar is given both.
        var musica = controllerEntity.AddComponent<MusicaMar>();
        (musica.fuente, musica.fuenteJefe) = (music, musicaJefe);

        // The screens take the controller as an argument, so they are built after it, and their
        // parts are then handed back to its fields.
        var pantallas = PantallasMapa.Build(scene, canvas, controller);
        controller.restartBtn = pantallas.Muerte;
        controller.siguienteBtn = pantallas.Siguiente;
        controller.saving = pantallas.Saving;
        controller.victory = pantallas.Victoria;
        pantallas.Revivir.scriptPlayer = jugador;
        controller.vuduBtn = PantallasPausaLoro.BotonVudu(scene, canvas, player, vuduFondo);
        // The pause menu must have a child named Panel. The ! only quiets the compiler, so
        // renaming that child passes null on to ListaPausa.
        var objPausa = PantallasPausaLoro.ListaPausa(scene, pantallas.MenuPausa.FindChild("Panel")!);
        // Links the pause button to the item list, which did not exist yet when the button was
        // built. Without a BotonPausa component on that entity this line throws.
        pantallas.BotonPausa.GetComponent<BotonPausa>()!.scriptObjPausa = objPausa;

        // Chest and merchant's shop, above the rest of the interface.
        var cofre = PantallasObjetos.BuildCofre(scene, canvas, controllerEntity, jugador, pantallas.BotonPausa, joystickEntity, PantallasPausaLoro.Loro);
        controller.obj = cofre.Panel;
        controller.botonObj = cofre.Boton1;
        var tienda = PantallasObjetos.BuildTienda(scene, canvas, jugador, pantallas.BotonPausa, PantallasPausaLoro.Loro);
        controller.btnTienda = tienda.BotonTienda;
        // The same shop button goes to the controller and to the continue screen, so both act on
        // one entity.
        pantallas.Continuar.shopBtn = tienda.BotonTienda;
        controller.barcoMercante = PlantillasMercante.BarcoMercante;
        PlantillasJefes.Banner(scene, canvas);
        var info = PantallasObjetos.BuildInfoObjeto(scene, canvas);
        var o = objPausa;
        // Links each picture slot of the pause list to the one shared info panel. An empty slot is
        // skipped; a fourteenth slot would have to be added to this array by hand.
        foreach (var img in new[] { o.img1, o.img2, o.img3, o.img4, o.img5, o.img6, o.img7, o.img8, o.img9, o.img10, o.img11, o.img12, o.img13 })
            if (img != null) PantallasObjetos.EnlazarInfo(img.Entity, info);
        PantallasAyuda.Consejos(scene, canvas, controller, pantallas.MenuPausa, pantallas.Muerte, pantallas.Victoria);
        PantallasAyuda.Velocidad(scene, pantallas.MenuPausa);
        // The options panel over everything, opened from the pause menu.
        PantallasMapa.BotonOpciones(scene, pantallas.MenuPausa, PanelOpciones.Build(scene, canvas));
    }

    /// <summary>
    /// Repeats the picture over the whole of TamañoMar instead of stretching it. No position is
    /// set, so the sea stays centred on the origin, as the sums in Bruma expect.
    /// </summary>
    private static Entity Mar(Scene scene, string name, Sprite sprite)
    {
        var e = scene.CreateEntity(name);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.DrawMode = SpriteDrawMode.Tiled;
        sr.Size = TamañoMar;
        sr.Order = Plantillas.OrdenMar;
        e.AddComponent<Oleaje>();
        return e;
    }

    // Where the ship stops, the open sea beyond is veiled, so the edge of the sailing area can be seen. The veil
    // darkens in steps of a tenth over its first 1.25 units (the drawings brumaBorde and brumaEsquina hold the steps,
    // blended softly when stretched), then stays at six tenths' depth. The pieces never overlap: one blended layer.
    public const float InicioBruma = 47.4f, PasoBruma = 0.25f;
    /// <summary>
    /// Five steps are drawn in the edge pictures and the sixth depth is the flat veil beyond them,
    /// which is why the width and the pixel counts use CapasBruma - 1.
    /// </summary>
    public const int CapasBruma = 6;
    /// <summary>
    /// The alpha is that of a single step. Bruma raises it to the full depth for the flat bands,
    /// and Borde replaces it with 1.
    /// </summary>
    public static readonly Color ColorBruma = new(0.01f, 0.04f, 0.1f, 0.1f);

    /// <summary>
    /// Twelve pieces in all: four flat bands outside, four soft sides and four corners. They share
    /// the bounds x0, x1, y0 and y1, so a change to one bound moves every neighbour with it and
    /// opens no seam.
    /// </summary>
    private static void Bruma(Scene scene)
    {
        float mitadX = TamañoMar.X / 2f, mitadY = TamañoMar.Y / 2f;
        // 5 × 0.25 = 1.25 units, the width of the soft edge.
        float borde = (CapasBruma - 1) * PasoBruma;
        // The veil begins equally far past the ship's limit on both axes. With limits of 46.77 and
        // 36.55 the gap is 47.4 − 46.77 = 0.63, so y0 is 37.18.
        float x0 = InicioBruma, y0 = InicioBruma - Jugador.LimiteX + Jugador.LimiteY;
        // The inner bounds of the flat veil: 48.65 and 38.43.
        float x1 = x0 + borde, y1 = y0 + borde;
        // Six layers of alpha 0.1 let 0.9 to the sixth, about 0.531, of the sea show through, so a
        // single layer of about 0.469 looks the same as the stack.
        var hondo = ColorBruma.WithAlpha(1f - MathF.Pow(1f - ColorBruma.A, CapasBruma));
        // The deep veil: east and west take the full height, north and south fill between them.
        Banda(scene, (x1 + mitadX) / 2f, 0, mitadX - x1, TamañoMar.Y, hondo);
        Banda(scene, -(x1 + mitadX) / 2f, 0, mitadX - x1, TamañoMar.Y, hondo);
        // Reaches only from −48.65 to 48.65 in x, where the east and west bands begin. At full
        // width the four outer corners would be veiled twice and look darker.
        Banda(scene, 0, (y1 + mitadY) / 2f, 2f * x1, mitadY - y1, hondo);
        Banda(scene, 0, -(y1 + mitadY) / 2f, 2f * x1, mitadY - y1, hondo);
        // The soft edge along each side, and a corner piece where two edges meet.
        float centro = (x0 + x1) / 2f, centroY = (y0 + y1) / 2f;
        // Runs from −37.18 to 37.18, a length of 74.36, and leaves a square of 1.25 units free at
        // each end for the corner piece.
        Borde(scene, Art.BrumaBorde, centro, 0, 0f, borde, 2f * y0);
        // The angle turns the drawing so that its dark end faces outward; the drawing itself is
        // made for the east side, where the angle is 0.
        Borde(scene, Art.BrumaBorde, -centro, 0, 180f, borde, 2f * y0);
        Borde(scene, Art.BrumaBorde, 0, centroY, 90f, borde, 2f * x0);
        Borde(scene, Art.BrumaBorde, 0, -centroY, -90f, borde, 2f * x0);
        // The steps of 2 give only −1 and 1, so the two loops visit the four corners.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                var e = Borde(scene, Art.BrumaEsquina, sx * centro, sy * centroY, 0f, borde, borde);
                var escala = e.Transform.LocalScale;
                // The corner is drawn for positive x and y. A negative scale mirrors it for the
                // others, so its dark end points away from the middle each time.
                e.Transform.LocalScale = new Vector2(sx * escala.X, sy * escala.Y);
            }
    }

    /// <summary>
    /// Here x and y are the middle of the band, and w and h its full size in world units.
    /// </summary>
    private static void Banda(Scene scene, float x, float y, float w, float h, Color color)
    {
        var e = scene.CreateEntity("Bruma");
        e.Transform.Position = new Vector3(x, y, 0);
        // One stretched quad (blanco is 8 pixels square): a tiled area would round its size up to whole pixels and
        // overlap its neighbour.
        e.Transform.LocalScale = new Vector2(w * 100f / 8f, h * 100f / 8f);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.Blanco;
        sr.Color = color;
        // One above the sea, the same as the edge pieces. Their order against one another does not
        // matter, as they do not overlap.
        sr.Order = Plantillas.OrdenMar + 1;
    }

    /// <summary>A veil edge drawing stretched to <paramref name="largo"/> across and <paramref name="ancho"/> along the side.</summary>
    private static Entity Borde(Scene scene, Sprite sprite, float x, float y, float giro, float largo, float ancho)
    {
        // Size is set before turning: largo always runs along the drawing's own x, so the north
        // side, turned by 90, still gets its 1.25 units outward and its length along the side.
        var e = scene.CreateEntity("Bruma");
        e.Transform.Position = new Vector3(x, y, 0);
        e.Transform.Rotation = giro;
        // The drawings are a pixel per step across (five) and one pixel (side) or five (corner) along.
        float alto = sprite == Art.BrumaEsquina ? CapasBruma - 1 : 1;
        // At 100 pixels to the unit, five pixels are 0.05 units, and a scale of 1.25 × 100 / 5 =
        // 25 makes them 1.25. A corner uses the same sum for its height, while a side has one
        // pixel and needs 74.36 × 100 = 7436.
        e.Transform.LocalScale = new Vector2(largo * 100f / (CapasBruma - 1), ancho * 100f / alto);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        // The drawing carries the steps in its own alpha, so the tint adds only the colour;
        // keeping 0.1 here would fade the edge to a tenth and show a hard line where the flat veil
        // starts.
        sr.Color = ColorBruma.WithAlpha(1f);
        sr.Order = Plantillas.OrdenMar + 1;
        return e;
    }

    /// <summary>
    /// Leaves out Jugador on purpose of order: Build adds it once the controller is there.
    /// </summary>
    private static Entity Barco(Scene scene)
    {
        var e = scene.CreateEntity("Player");
        e.Tag = "Player";
        var body = e.AddComponent<Body>();
        body.Kind = BodyKind.Dynamic;
        var capsule = e.AddComponent<CapsuleCollider>();
        capsule.Size = TamañoCasco;
        // Sets the layer and the matching contact mask together, so the hull meets just the kinds
        // that Capas.Pares lists for it.
        Capas.Poner(capsule, Capas.CascoJugador);
        var sr = e.AddComponent<SpriteRenderer>();
        // The undamaged look of type 0, the same picture that AsignarLooks puts in spriteFull.
        sr.Sprite = Art.ShipLooks(0)[0];
        sr.Order = Plantillas.OrdenBarco;
        var cannon = e.AddComponent<AudioSource>();
        cannon.Clip = Sounds.Cannon;
        PlantillasEfectos.Estela(e);
        return e;
    }

    /// <summary>
    /// Fills a group of four fields for each ship type, with the numbers following
    /// Art.ShipSuffixes. The last group, without a suffix, starts out as type 0.
    /// </summary>
    private static void AsignarLooks(Jugador j)
    {
        Sprite[] L(int t) => Art.ShipLooks(t);
        (j.sprFullDefault, j.sprTocadoDefault, j.sprTocadisimoDefault, j.sprMuertoDefault) = Four(L(0));
        (j.sprFullGoldenHill, j.sprTocadoGoldenHill, j.sprTocadisimoGoldenHill, j.sprMuertoGoldenHill) = Four(L(1));
        (j.sprFullLightning, j.sprTocadoLightning, j.sprTocadisimoLightning, j.sprMuertoLightning) = Four(L(2));
        (j.sprFullSeagull, j.sprTocadoSeagull, j.sprTocadisimoSeagull, j.sprMuertoSeagull) = Four(L(3));
        (j.sprFullSeaweed, j.sprTocadoSeaweed, j.sprTocadisimoSeaweed, j.sprMuertoSeaweed) = Four(L(4));
        (j.sprFullOctopus, j.sprTocadoOctopus, j.sprTocadisimoOctopus, j.sprMuertoOctopus) = Four(L(5));
        (j.sprFullSunrise, j.sprTocadoSunrise, j.sprTocadisimoSunrise, j.sprMuertoSunrise) = Four(L(6));
        (j.sprFullVioletStar, j.sprTocadoVioletStar, j.sprTocadisimoVioletStar, j.sprMuertoVioletStar) = Four(L(7));
        (j.sprFullBelladona, j.sprTocadoBelladona, j.sprTocadisimoBelladona, j.sprMuertoBelladona) = Four(L(8));
        (j.sprFullSantisima, j.sprTocadoSantisima, j.sprTocadisimoSantisima, j.sprMuertoSantisima) = Four(L(9));
        (j.spriteFull, j.spriteTocado, j.spriteTocadisimo, j.spriteMuerto) = Four(L(0));
    }

    /// <summary>
    /// Turns the array into a tuple so that four fields can be assigned in one statement; an array
    /// with fewer than four looks throws.
    /// </summary>
    private static (Sprite, Sprite, Sprite, Sprite) Four(Sprite[] s) => (s[0], s[1], s[2], s[3]);
}
