/*
 * Builds the entity trees of three item screens and connects the components that run them.
 * BuildCofre, BuildTienda and BuildInfoObjeto each start from a full-screen dark root and lay out
 * their cards with Slot, whose returned Ranura holds the empty images and texts that are then
 * handed to Objetos, Tienda or InfoRefs. The chest and the shop also share BotonVideo, and each
 * attaches its own component and listener to it. Nothing is remembered between calls except the
 * sprites and the ink colour, so a second call builds a second screen. BuildInfoObjeto has to run
 * before EnlazarInfo, which needs its InfoRefs to link a picture to that panel.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Menus;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Player;

namespace Broadside.Game.Scenes;

/// <summary>The pictures of the item screens.</summary>
public static class ArtObjetos
{
    /// <summary>
    /// Static initialisers look these sprites up by name once, no later than the first use of one
    /// of them, and the screens then share them.
    /// </summary>
    public static readonly Sprite Ranura = Sprite.Get("ranura");
    public static readonly Sprite Cofre = Sprite.Get("cofre");
    public static readonly Sprite BotonTienda = Sprite.Get("botonTienda");
    public static readonly Sprite BotonCerrar = Sprite.Get("botonCerrar");
    public static readonly Sprite Vendido = Sprite.Get("vendido");
}

/// <summary>
/// The item screens of the map: the reward chest, the merchant's shop with its button, and the item-information
/// panel. Each builder makes its entities hidden; the caller wires the returned entities into the controller.
/// </summary>
public static class PantallasObjetos
{
    public static readonly Color Tinta = PantallasMapa.Tinta;

    // Slot layout, shared by the chest and the shop.
    private const float MargenImagen = 32, LadoImagen = 190, AltoNombre = 70, AltoStat = 110, AltoBoton = 110;

    /// <summary>
    /// Panel is the full-screen root, the entity to switch on and off; Contenido is the framed
    /// panel inside it, the parent for anything added to the chest.
    /// </summary>
    public sealed record CofreRefs(Entity Panel, Objetos Objetos, BotonObj Boton1, BotonObj Boton2, Entity Contenido);

    /// <summary>
    /// As in CofreRefs, Panel is the full-screen root and Contenido the framed panel. Compras runs
    /// from the left card to the right one.
    /// </summary>
    public sealed record TiendaRefs(Entity BotonTienda, Tienda Tienda, Entity Panel, Entity Contenido, ComprarObj[] Compras, CloseBtn Cerrar);

    public sealed record InfoRefs(Entity Panel, UiImage Imagen, UiImage Stat, UiText Nombre, UiText Descripcion);

    /// <summary>
    /// Carries the parts of one card from Slot to the builder that wires them. It shares its name
    /// with the sprite, which is why the sprite is written as ArtObjetos.Ranura.
    /// </summary>
    private readonly record struct Ranura(Entity Entity, UiImage Imagen, UiText Nombre, UiImage Stat, UiText Descripcion);

    /// <summary>
    /// The reward chest panel (hidden). <paramref name="controller"/> is the controller's entity; the panel is
    /// <c>Controller.obj</c>, and either button's <see cref="BotonObj"/> can serve as <c>Controller.botonObj</c>.
    /// <paramref name="loro"/> is the parrot template.
    /// </summary>
    /// <summary>A brass button in a panel's top-right corner that shows a video for a new draw of the items.</summary>
    private static Entity BotonVideo(Scene scene, Entity panel, string name, Vector2 position)
    {
        // The button comes back without a listener: the caller first adds its own component to
        // this entity, then registers that component's method. Both icons are made with blocks:
        // false so that they let the pointer through to the button beneath.
        var e = Ui.Node(scene, name, panel, Ui.TopRight, position, new Vector2(190, 110));
        Ui.Image(e, Art.Boton, slice: 32);
        e.AddComponent<UiButton>();
        var video = Ui.Node(scene, "Video", e, Ui.MiddleLeft, new Vector2(12, 0), new Vector2(84, 84), new Vector2(0, 0.5f));
        Ui.Image(video, Art.IconoVideo, blocks: false).PreserveAspect = true;
        var cambiar = Ui.Node(scene, "Cambiar", e, Ui.MiddleRight, new Vector2(-12, 0), new Vector2(84, 84), new Vector2(1, 0.5f));
        Ui.Image(cambiar, Art.IconoCambiar, blocks: false).PreserveAspect = true;
        return e;
    }

    public static CofreRefs BuildCofre(Scene scene, Entity canvas, Entity controller, Jugador jugador, Entity botonPausa, Entity joystick, Template? loro)
    {
        // The dark sheet is the root of everything in the chest, so switching off this one entity
        // hides the whole screen.
        var root = Ui.Node(scene, "Cofre", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(root, Art.Blanco).Color = PantallasMapa.Oscuro;
        // Low enough that the chest drawing on its top edge clears the round label.
        var panel = Ui.Node(scene, "Panel", root, Ui.Center, new Vector2(0, 80), new Vector2(1560, 800));
        Ui.Image(panel, Art.Panel, slice: 48);
        // The final Ui.Center centres the drawing on the panel's top edge: of its 190 height, 95
        // hangs into the panel, just short of the cards, which start 100 below that edge (400 + 40
        // - 340).
        var dibujo = Ui.Node(scene, "Dibujo", panel, Ui.TopCenter, Vector2.Zero, new Vector2(250, 190), Ui.Center);
        Ui.Image(dibujo, ArtObjetos.Cofre, blocks: false).PreserveAspect = true;

        var objetos = root.AddComponent<Objetos>();
        objetos.controller = controller;
        objetos.rb2dPlayer = jugador.Entity.Body;
        objetos.scriptPlayer = jugador;
        objetos.pausa = botonPausa;
        objetos.joystick = joystick;
        objetos.caracteresLinea = 36;

        var botones = new BotonObj[2];
        for (int i = 0; i < 2; i++)
        {
            // The centres at -370 and 370 with a width of 680 leave a gap of 60 between the cards
            // and 70 to each side of the 1560-wide panel.
            var r = Slot(scene, panel, "Ranura" + (i + 1), new Vector2(i == 0 ? -370 : 370, 40), new Vector2(680, 680), 32);
            var (be, bb, caption) = Ui.Button(scene, r.Entity, "Seleccionar", "", Ui.BottomCenter, new Vector2(0, -36), new Vector2(380, AltoBoton), 46);
            // Lines short enough that the explanation fits on the card itself.
            var ayuda = r.Entity.AddComponent<AyudaObjeto>();
            ayuda.nombre = r.Nombre;
            ayuda.caracteresLinea = 32;
            // No card number is passed: the button is tied to its card through the name label of
            // that same card.
            var boton = be.AddComponent<BotonObj>();
            boton.textObj = r.Nombre;
            boton.obj = root;
            boton.pausa = botonPausa;
            boton.joystick = joystick;
            boton.player = jugador.Entity;
            boton.scriptPlayer = jugador;
            boton.loro = loro;
            bb.AddListener(boton.ClickBoton);
            // The chest opens on the first card, not on the video's new draw.
            if (i == 0) bb.FocusPriority = 1;
            botones[i] = boton;
            // The order inside the two tuples must match. The picture and the stat are both
            // UiImage, and the name and the description both UiText, so swapping two of a kind
            // would still compile and show the wrong content.
            if (i == 0) (objetos.spr1, objetos.nombre1, objetos.stat1, objetos.descripcion1, objetos.texto1) = (r.Imagen, r.Nombre, r.Stat, r.Descripcion, caption);
            else (objetos.spr2, objetos.nombre2, objetos.stat2, objetos.descripcion2, objetos.texto2) = (r.Imagen, r.Nombre, r.Stat, r.Descripcion, caption);
        }

        // The component goes on the button's own entity, so the GetComponent below finds the
        // UiButton that BotonVideo has already added.
        var cambiar = BotonVideo(scene, panel, "CambiarObjetos", new Vector2(-60, 44)).AddComponent<CambiarObjetos>();
        cambiar.scriptObjetos = objetos;
        cambiar.Entity.GetComponent<UiButton>()!.AddListener(cambiar.UserChoseToWatchAd);

        root.SetActive(false);
        return new CofreRefs(root, objetos, botones[0], botones[1], panel);
    }

    /// <summary>
    /// The merchant's shop: the shop button (hidden; <c>Controller.btnTienda</c> and <c>BtnContinuar.shopBtn</c>)
    /// and the shop panel (hidden). Buying plays <see cref="Sounds.Purchase"/>.
    /// </summary>
    public static TiendaRefs BuildTienda(Scene scene, Entity canvas, Jugador jugador, Entity botonPausa, Template? loro)
    {
        // Tienda sits on this button and not on the shop panel, which it receives further down as
        // a reference. The button and the panel are siblings on the canvas, so each is shown and
        // hidden separately.
        var botonTienda = Ui.Node(scene, "BotonTienda", canvas, Ui.BottomCenter, new Vector2(0, -50), new Vector2(240, 240));
        Ui.Image(botonTienda, ArtObjetos.BotonTienda).PreserveAspect = true;
        var abrir = botonTienda.AddComponent<UiButton>();
        // The button answers to the confirm input through this shortcut, not through focus, which
        // is turned off on the next line.
        abrir.Shortcut = InputAction.Confirm;
        abrir.Focusable = false;
        var tienda = botonTienda.AddComponent<Tienda>();
        tienda.pausa = botonPausa;
        tienda.caracteresLinea = 28;
        abrir.AddListener(tienda.CargarTienda);

        var root = Ui.Node(scene, "Tienda", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(root, Art.Blanco).Color = PantallasMapa.Oscuro;
        // One audio source on the shop's root serves the three buy buttons; each ComprarObj
        // receives it below.
        var sonido = root.AddComponent<AudioSource>();
        sonido.Clip = Sounds.Purchase;
        var panel = Ui.Node(scene, "Panel", root, Ui.Center, new Vector2(0, 30), new Vector2(1800, 920));
        Ui.Image(panel, Art.Panel, slice: 48);
        tienda.tienda = root;

        var oro = Ui.Node(scene, "Oro", panel, Ui.TopLeft, new Vector2(60, 50), new Vector2(360, 80));
        var icono = Ui.Node(scene, "Icono", oro, Ui.MiddleLeft, Vector2.Zero, new Vector2(70, 70), new Vector2(0, 0.5f));
        Ui.Image(icono, Art.IconoOro, blocks: false);
        var dinero = root.AddComponent<DineroTienda>();
        // The offset of 90 moves the amount clear of the 70-wide coin icon at the left edge.
        dinero.textmoney = Ui.Label(scene, oro, "Texto", "", 54, TextAlign.Left, Ui.Gold, offset: new Vector2(90, 0));

        var cerrarEntity = Ui.Node(scene, "Cerrar", panel, Ui.TopRight, new Vector2(-36, 36), new Vector2(110, 110));
        Ui.Image(cerrarEntity, ArtObjetos.BotonCerrar).PreserveAspect = true;
        var cerrarBtn = cerrarEntity.AddComponent<UiButton>();
        // The back input closes the shop through the same listener as a press on the button.
        cerrarBtn.Shortcut = InputAction.Back;
        cerrarBtn.FocusPriority = 1;
        var cerrar = cerrarEntity.AddComponent<CloseBtn>();
        cerrar.tienda = root;
        cerrar.pausa = botonPausa;
        cerrarBtn.AddListener(cerrar.CerrarTienda);
        // The offset of -190 puts this button to the left of the close button, which takes up the
        // corner with its width of 110 and its margin of 36.
        var cambiarTienda = BotonVideo(scene, panel, "AnuncioTienda", new Vector2(-190, 36)).AddComponent<AnuncioTienda>();
        cambiarTienda.scriptObjetos = tienda;
        cambiarTienda.Entity.GetComponent<UiButton>()!.AddListener(cambiarTienda.UserChoseToWatchAd);
        var abrirTienda = root.AddComponent<AbrirTienda>();
        abrirTienda.tienda = root;

        var botonesCompra = root.AddComponent<BotonesCompra>();
        var compras = new ComprarObj[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at -590, 0 and 590. With a width of 560 that leaves 30 between
            // cards and 30 to each side of the 1800-wide panel.
            var r = Slot(scene, panel, "Ranura" + (i + 1), new Vector2((i - 1) * 590, 80), new Vector2(560, 700), 28);

            var be = Ui.Node(scene, "Comprar", r.Entity, Ui.BottomCenter, new Vector2(0, -34), new Vector2(340, AltoBoton));
            Ui.Image(be, Art.Boton, slice: 32);
            var bb = be.AddComponent<UiButton>();
            // The shop opens on the first card that can be bought, else on the close button, never on the video.
            bb.FocusPriority = 2;
            var moneda = Ui.Node(scene, "Icono", be, Ui.MiddleLeft, new Vector2(26, 0), new Vector2(62, 62), new Vector2(0, 0.5f));
            Ui.Image(moneda, Art.IconoOro, blocks: false);
            // Moved 36 to the right to make room for the coin at the left end of the button.
            var precio = Ui.Label(scene, be, "Precio", "", 48, color: Tinta, outline: false, offset: new Vector2(36, 0));

            // The stamp starts at 32 + 40 = 72 from the card's top and is 160 high, so it lies
            // over the item picture, which spans 32 to 222.
            var sello = Ui.Node(scene, "Vendido", r.Entity, Ui.TopCenter, new Vector2(0, MargenImagen + 40), new Vector2(320, 160));
            Ui.Image(sello, ArtObjetos.Vendido, blocks: false).PreserveAspect = true;
            sello.AddComponent<SelloVendido>().boton = be;

            var ayuda = r.Entity.AddComponent<AyudaObjeto>();
            ayuda.nombre = r.Nombre;
            ayuda.caracteresLinea = 24;
            var compra = be.AddComponent<ComprarObj>();
            compra.player = jugador.Entity;
            compra.textObj = r.Nombre;
            compra.loro = loro;
            compra.sonido = sonido;
            bb.AddListener(compra.Comprar);
            compras[i] = compra;

            // Tienda and BotonesCompra have separate fields for each card, so the index is mapped
            // by hand. Tienda takes the button's entity and BotonesCompra its UiButton. The
            // default case is the third card; a longer loop would overwrite it, so a fourth card
            // needs its own case and fields.
            switch (i)
            {
                case 0:
                    (tienda.spr1, tienda.stat1, tienda.title1, tienda.desc1, tienda.precio1, tienda.btn1) = (r.Imagen, r.Stat, r.Nombre, r.Descripcion, precio, be);
                    botonesCompra.btn1_1 = bb;
                    break;
                case 1:
                    (tienda.spr2, tienda.stat2, tienda.title2, tienda.desc2, tienda.precio2, tienda.btn2) = (r.Imagen, r.Stat, r.Nombre, r.Descripcion, precio, be);
                    botonesCompra.btn2_1 = bb;
                    break;
                default:
                    (tienda.spr3, tienda.stat3, tienda.title3, tienda.desc3, tienda.precio3, tienda.btn3) = (r.Imagen, r.Stat, r.Nombre, r.Descripcion, precio, be);
                    botonesCompra.btn3_1 = bb;
                    break;
            }
        }

        // Both are switched off only after the wiring is complete, and both calls are needed
        // because neither entity is a child of the other.
        botonTienda.SetActive(false);
        root.SetActive(false);
        return new TiendaRefs(botonTienda, tienda, root, panel, compras, cerrar);
    }

    /// <summary>The item-information panel (hidden); give item pictures a button with <see cref="EnlazarInfo"/>.</summary>
    public static InfoRefs BuildInfoObjeto(Scene scene, Entity canvas)
    {
        var root = Ui.Node(scene, "InfoObjeto", canvas, Ui.TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Ui.Image(root, Art.Blanco).Color = PantallasMapa.Oscuro;
        // The card hangs directly from the dark root, without a framed panel. Slot still keeps the
        // strip for a bottom button, which this screen leaves empty.
        var r = Slot(scene, root, "Ranura", new Vector2(0, 0), new Vector2(640, 720), 32);
        // The positive x and negative y push the button out past the card's top-right corner, away
        // from the text.
        var cerrarEntity = Ui.Node(scene, "Cerrar", r.Entity, Ui.TopRight, new Vector2(30, -30), new Vector2(100, 100));
        Ui.Image(cerrarEntity, ArtObjetos.BotonCerrar).PreserveAspect = true;
        // No back-key shortcut: under the pause menu it would resume the run as well.
        var cerrar = cerrarEntity.AddComponent<UiButton>();
        cerrar.AddListener(() => root.SetActive(false));
        root.SetActive(false);
        return new InfoRefs(root, r.Imagen, r.Stat, r.Nombre, r.Descripcion);
    }

    /// <summary>Makes an entity that shows an item picture open the information panel when pressed.</summary>
    public static OpenObject EnlazarInfo(Entity imagen, InfoRefs info)
    {
        // A button already on the picture is reused, and its existing listeners stay alongside the
        // new one. Call this once per picture, since each call adds another OpenObject and another
        // listener.
        var boton = imagen.GetComponent<UiButton>() ?? imagen.AddComponent<UiButton>();
        var open = imagen.AddComponent<OpenObject>();
        open.img = imagen;
        open.interfaz = info.Panel;
        open.sprInterfaz = info.Imagen;
        open.stats = info.Stat;
        open.nombre = info.Nombre;
        open.descr = info.Descripcion;
        open.caracteresLinea = 34;
        boton.AddListener(open.AbrirObjeto);
        return open;
    }

    // One item slot: picture, name, stat picture and description, top to bottom; room for a button below.
    private static Ranura Slot(Scene scene, Entity parent, string name, Vector2 position, Vector2 size, float letraDescripcion)
    {
        var e = Ui.Node(scene, name, parent, Ui.Center, position, size);
        Ui.Image(e, ArtObjetos.Ranura, slice: 40);
        // y is the running top of the next element, measured down from the card's top edge: the
        // picture starts at 32, the name at 236, the stat at 312 and the description at 430.
        float y = MargenImagen;
        var img = Ui.Node(scene, "Imagen", e, Ui.TopCenter, new Vector2(0, y), new Vector2(LadoImagen, LadoImagen));
        // The sprite starts as null and the texts as empty strings; whoever receives the returned
        // Ranura supplies the content.
        var imagen = Ui.Image(img, null, blocks: false);
        imagen.PreserveAspect = true;
        y += LadoImagen + 14;
        var nom = Ui.Node(scene, "Nombre", e, Ui.TopCenter, new Vector2(0, y), new Vector2(size.X - 40, AltoNombre));
        var nombre = Ui.Text(nom, "", 52, color: Tinta, outline: false);
        y += AltoNombre + 6;
        var st = Ui.Node(scene, "Stat", e, Ui.TopCenter, new Vector2(0, y), new Vector2(size.X - 80, AltoStat));
        var stat = Ui.Image(st, null, blocks: false);
        stat.PreserveAspect = true;
        y += AltoStat + 8;
        // The description gets what remains above the button strip of 110 + 50, that is size.Y -
        // 590: 90 in the chest (680), 110 in the shop (700) and 130 in the information panel
        // (720). A card 590 high or less would leave it no room.
        float alto = size.Y - y - AltoBoton - 50;
        var des = Ui.Node(scene, "Descripcion", e, Ui.TopCenter, new Vector2(0, y), new Vector2(size.X - 40, alto));
        var descripcion = Ui.Text(des, "", letraDescripcion, color: Tinta, outline: false);
        return new Ranura(e, imagen, nombre, stat, descripcion);
    }
}
