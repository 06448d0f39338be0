/*
 * Builds the ship roster and the buy panel of the menu, and loads the stat pictures the roster
 * shows. Build works in two passes: first it lays out the nodes, texts and buttons, then it adds
 * the behaviours and hands them the entities they act on, because several of them point at each
 * other. The buy panel is made by its own helper once the roster exists, since its Back behaviour
 * needs the roster's entity. Both panels are left hidden, and the returned Refs carry what the
 * scene builder still has to wire.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Broadside.Game.Meta;

namespace Broadside.Game.Scenes;

/// <summary>The pictures of the menu's own panels (roster, compendium, credits, free gems).</summary>
public static class ArtPaneles
{
    /// <summary>
    /// The position is the ship's number and the word completes the sprite name, so index 3 loads
    /// "statsSeagull". Reordering the list would give ships each other's stats.
    /// </summary>
    public static readonly string[] StatSuffixes =
        { "Normal", "GoldenHill", "Lightning", "Seagull", "Seaweed", "Octopus", "Sunrise", "VioletStar", "Belladona", "Santisima" };

    public static readonly Sprite FlechaIzquierda = Sprite.Get("flechaIzquierda");
    public static readonly Sprite FlechaDerecha = Sprite.Get("flechaDerecha");
    public static readonly Sprite FlechaDesplegar = Sprite.Get("flechaDesplegar");
    public static readonly Sprite Candado = Sprite.Get("candado");
    public static readonly Sprite Locked = Sprite.Get("locked");
    public static readonly Sprite BolsaGemas = Sprite.Get("bolsaGemas");
    public static readonly Sprite Sticker = Sprite.Get("sticker");

    /// <summary>The stat pictures of ships 0 to 9 (statsNormal … statsSantisima).</summary>
    public static readonly Sprite[] Stats = StatSprites();

    /// <summary>
    /// Static fields are initialised from top to bottom, so StatSuffixes has to stay declared above
    /// Stats: the other way round it would still be null here and the class would fail to
    /// initialise.
    /// </summary>
    private static Sprite[] StatSprites()
    {
        var s = new Sprite[StatSuffixes.Length];
        for (int i = 0; i < s.Length; i++) s[i] = Sprite.Get("stats" + StatSuffixes[i]);
        return s;
    }
}

/// <summary>
/// The ship roster and its buy panel, both hidden, and the main panel's button that opens the roster.
/// </summary>
public static class PanelesBarcos
{
    public static readonly Color Tinta = PantallasMenu.Tinta;
    /// <summary>
    /// The low alpha of 0.16 only darkens the panel's picture behind the stats instead of covering
    /// it.
    /// </summary>
    public static readonly Color FondoStats = new(0.23f, 0.13f, 0.06f, 0.16f);

    public static readonly Vector2 TamañoPanel = new(1660, 960);
    // The ship display, centred this far left of the panel's middle; the stats box right of it.
    public const float CentroBarco = -330f, CentroStats = 480f;
    public static readonly Vector2 TamañoBarco = new(620, 310), TamañoFlecha = new(112, 112);
    // The stat names run over nine lines (a line is as tall as the font size); the stat picture's five rows sit on
    // lines 1, 3, 5, 7 and 9.
    public const float TamañoStats = 40f, AltoLineaStats = 40f;

    /// <summary>
    /// The texts here start empty. The menu scene passes Titulo, Desbloquear, Seleccionar and Stats
    /// to TraducirMenu, and adds Roster and Compra to the game controller's list of sub-panels.
    /// </summary>
    public sealed record Refs(
        Entity Roster, Entity Compra, UiButton Abrir, UiText AbrirTexto,
        UiText Titulo, UiText Desbloquear, UiText Seleccionar, UiText Stats,
        CambiarBarco Derecha, CambiarBarco Izquierda, ComprarBarco Comprar);

    /// <param name="boton">Where the main panel's roster button sits (its rectangle is anchored at the top centre).</param>
    public static Refs Build(Scene scene, Entity canvas, Entity interfaz, SpriteRenderer barcoMenu, Vector2 boton, Vector2 tamañoBoton)
    {
        var (abrirE, abrirB, abrirL) = Ui.Button(scene, interfaz, "BtnBarcos", "", Ui.TopCenter, boton, tamañoBoton, 50);
        // This label gets its own translator, whereas the panel's title, stat names, select and
        // unlock texts go out through Refs.
        Traducir(abrirE, abrirL, "Barcos", "Ships");

        // Ui.Panel gives two entities: the root, which is hidden and handed to the behaviours, and
        // the panel inside it, which the contents hang from.
        var (roster, panel) = Ui.Panel(scene, canvas, "Barcos", TamañoPanel);

        var titulo = Ui.Node(scene, "Titulo", panel, Ui.TopCenter, new Vector2(0, 40), new Vector2(1200, 84));
        var tituloTexto = Ui.Text(titulo, "", 62, color: Tinta, outline: false);

        // The ship on show, between its arrows, with its name and description below.
        var imagen = Ui.Node(scene, "Barco", panel, Ui.TopCenter, new Vector2(CentroBarco, 150), TamañoBarco);
        var sprBarco = Ui.Image(imagen, Art.ShipLooks(0)[0], blocks: false);
        sprBarco.PreserveAspect = true;
        var izq = Flecha(scene, panel, "Izquierda", ArtPaneles.FlechaIzquierda, CentroBarco - 400);
        var dcha = Flecha(scene, panel, "Derecha", ArtPaneles.FlechaDerecha, CentroBarco + 400);
        var nombreE = Ui.Node(scene, "Nombre", panel, Ui.TopCenter, new Vector2(CentroBarco, 480), new Vector2(900, 80));
        var nombre = Ui.Text(nombreE, "", 60, color: Color.FromBytes(0x5a, 0x2a, 0x0a), outline: false);
        // The description covers 570 to 740 down the panel and the button row starts at 960 - 56 -
        // 124 = 780, so only 40 units are left for a taller text.
        var descrE = Ui.Node(scene, "Descripcion", panel, Ui.TopCenter, new Vector2(CentroBarco, 570), new Vector2(880, 170));
        var descr = Ui.Text(descrE, "", 36, color: Tinta, outline: false);
        descr.Wrap = true;

        // The stats: names on the left, the ship's pips on the right.
        var caja = Ui.Node(scene, "Stats", panel, Ui.TopCenter, new Vector2(CentroStats, 150), new Vector2(560, 520));
        Ui.Image(caja, Art.Blanco, blocks: false).Color = FondoStats;
        // The names and the pips share one height, 9 × 40 = 360, and are both centred vertically,
        // which keeps each pip row level with its name. Across the 560 wide box the names take 24
        // to 274 and the picture 284 to 540.
        var nombresE = Ui.Node(scene, "Nombres", caja, Ui.MiddleLeft, new Vector2(24, 0), new Vector2(250, AltoLineaStats * 9), new Vector2(0, 0.5f));
        var nombresStats = Ui.Text(nombresE, "", TamañoStats, TextAlign.Left, Tinta, outline: false);
        var statE = Ui.Node(scene, "Stat", caja, Ui.MiddleRight, new Vector2(-20, 0), new Vector2(256, AltoLineaStats * 9), new Vector2(1, 0.5f));
        var sprStat = Ui.Image(statE, ArtPaneles.Stats[0], blocks: false);

        // Below the ship: the select button for an available ship, the locked notice with the unlock button otherwise.
        var (selE, selB, selL) = Ui.Button(scene, panel, "Seleccionar", "", Ui.BottomCenter, new Vector2(CentroBarco, -56), new Vector2(460, 124), 52);
        // Ranks above the arrows, which have 1. The unlock button has the same 2 because it takes
        // this button's place for a locked ship.
        selB.FocusPriority = 2;
        var bloqueado = Ui.Node(scene, "Bloqueado", panel, Ui.BottomCenter, new Vector2(CentroBarco, -56), new Vector2(760, 124));
        var candado = Ui.Node(scene, "Candado", bloqueado, Ui.MiddleLeft, new Vector2(40, 0), new Vector2(110, 110), new Vector2(0, 0.5f));
        Ui.Image(candado, ArtPaneles.Candado, blocks: false).PreserveAspect = true;
        var (desE, desB, desL) = Ui.Button(scene, bloqueado, "Desbloquear", "", Ui.MiddleRight, new Vector2(-40, 0), new Vector2(460, 124), 52);
        // With the pivot on the right edge, the -40 offset is the gap to the notice's right side:
        // the button covers 260 to 720 of 760, clear of the padlock, which ends at 150.
        desE.Rect!.Pivot = new Vector2(1, 0.5f);
        desB.FocusPriority = 2;
        // The notice sits on the same spot as the select button, so the two must not show
        // together; the roster starts with the select button.
        bloqueado.SetActive(false);

        var cerrarE = Ui.Node(scene, "Cerrar", panel, Ui.TopRight, new Vector2(-28, 28), new Vector2(104, 104));
        Ui.Image(cerrarE, ArtObjetos.BotonCerrar).PreserveAspect = true;
        var cerrarB = cerrarE.AddComponent<UiButton>();

        var compra = PanelCompra(scene, canvas, roster, out var comprar, out var comprarB);

        // Behaviours and their scene data.
        var barcos = new Sprite?[TablaBarcos.Numero];
        // The first look of each ship, indexed by ship number. Array.Copy throws if a target array
        // is shorter than this one, so a higher TablaBarcos.Numero needs barcos arrays at least
        // that long in CambiarBarco and SeleccionarBarco.
        for (int i = 0; i < barcos.Length; i++) barcos[i] = Art.ShipLooks(i)[0];

        // Equips one arrow. Both arrows drive the same picture, texts and buttons, and each also
        // holds the other's entity, so both must have been created before the first call. Only the
        // listener differs: the right arrow calls CambiarDerecha, the left one CambiarIzquierda.
        CambiarBarco Cambiar(Entity flecha, Entity otra, UiButton b, bool derecha)
        {
            var c = flecha.AddComponent<CambiarBarco>();
            c.nombre = nombre;
            c.descr = descr;
            c.botonContrario = otra;
            c.sprBarco = sprBarco;
            c.sprStat = sprStat;
            c.textBloqueado = bloqueado;
            c.boton = selE;
            Array.Copy(barcos, c.barcos, barcos.Length);
            Array.Copy(ArtPaneles.Stats, c.stats, ArtPaneles.Stats.Length);
            b.AddListener(derecha ? c.CambiarDerecha : c.CambiarIzquierda);
            return c;
        }
        var cDcha = Cambiar(dcha.Entity, izq.Entity, dcha.Button, true);
        var cIzq = Cambiar(izq.Entity, dcha.Entity, izq.Button, false);
        // The buy script was created with its panel, before the arrows had behaviours, so this
        // link can only be made here.
        comprar.script = cDcha;

        var abrir = abrirE.AddComponent<AbrirBarcos>();
        abrir.interfaz = roster;
        abrir.sprBarco = sprBarco;
        abrir.sprStat = sprStat;
        abrir.nombre = nombre;
        abrir.descr = descr;
        abrir.boton = selE;
        abrir.textBloqueado = bloqueado;
        abrir.predeterminado = barcos[0];
        abrir.statsNormal = ArtPaneles.Stats[0];
        abrir.btnIzq = izq.Entity;
        abrir.btnDcha = dcha.Entity;
        abrirB.AddListener(abrir.AbrirInterfaz);

        var cerrar = cerrarE.AddComponent<CerrarBarcos>();
        cerrar.abrir = abrir;
        cerrarB.AddListener(cerrar.CerrarMenu);

        var seleccionar = selE.AddComponent<SeleccionarBarco>();
        seleccionar.seleccion = roster;
        // This is the renderer of the ship sailing behind the menu, not the roster's own picture.
        seleccionar.spRenderer = barcoMenu;
        Array.Copy(barcos, seleccionar.barcos, barcos.Length);
        selB.AddListener(seleccionar.Seleccionar);

        var desbloquear = desE.AddComponent<Desbloquear>();
        // Needs the buy panel's root, so PanelCompra has to run before this.
        desbloquear.interfaz = compra;
        desB.AddListener(desbloquear.Abrir);

        roster.SetActive(false);
        return new Refs(roster, compra, abrirB, abrirL, tituloTexto, desL, selL, nombresStats, cDcha, cIzq, comprar);
    }

    // The buy panel over the roster: the offer, the price in gems, buy and back.
    private static Entity PanelCompra(Scene scene, Entity canvas, Entity roster, out ComprarBarco comprar, out UiButton comprarB)
    {
        var (root, panel) = Ui.Panel(scene, canvas, "Comprar", new Vector2(1160, 600));
        var tituloE = Ui.Node(scene, "Titulo", panel, Ui.TopCenter, new Vector2(0, 56), new Vector2(1000, 190));
        var titulo = Ui.Text(tituloE, "", 42, color: Tinta, outline: false);
        titulo.Wrap = true;

        var precioE = Ui.Node(scene, "Precio", panel, Ui.TopCenter, new Vector2(0, 268), new Vector2(420, 110));
        var gema = Ui.Node(scene, "Gema", precioE, Ui.MiddleLeft, new Vector2(40, 0), new Vector2(96, 96), new Vector2(0, 0.5f));
        Ui.Image(gema, ArtMenu.IconoGemas, blocks: false).PreserveAspect = true;
        // The gem covers 40 to 136 of the price box, so the number starts at 150 and grows to the
        // right.
        var precio = Ui.Label(scene, precioE, "Texto", "", 86, TextAlign.Left, Color.FromBytes(0x1e, 0x5a, 0xa8), outline: false, offset: new Vector2(150, 0));

        // Buy and Back are 400 wide and centred at -230 and 230, which leaves 60 units between
        // them.
        var (compE, compB, compL) = Ui.Button(scene, panel, "Comprar", "", Ui.BottomCenter, new Vector2(-230, -64), new Vector2(400, 124), 52);
        // Not pressable until the panel has worked out the shown ship's price.
        compB.Interactable = false;
        comprar = compE.AddComponent<ComprarBarco>();
        comprar.precio = precio;
        comprar.titulo = titulo;
        comprar.comprar = compL;
        comprar.interfaz = root;
        compB.AddListener(comprar.Comprar);
        comprarB = compB;

        var (atrasE, atrasB, atrasL) = Ui.Button(scene, panel, "Atras", "", Ui.BottomCenter, new Vector2(230, -64), new Vector2(400, 124), 48);
        atrasB.Shortcut = InputAction.Back;
        // Gems are spent only by a deliberate choice: the panel opens on Back.
        atrasB.FocusPriority = 1;
        var atras = atrasE.AddComponent<Atras>();
        atras.texto = atrasL;
        // Back receives both roots: the buy panel as interfaz and the roster under it as
        // interfaz1.
        atras.interfaz = root;
        atras.interfaz1 = roster;
        atrasB.AddListener(atras.Cerrar);

        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes an arrow level with the middle of the ship display: 150 + (310 - 112) / 2 = 249, so it
    /// covers 249 to 361 beside a picture covering 150 to 460. The entity is returned for the
    /// behaviour and the button for its listener, both added later by Build.
    /// </summary>
    private static (Entity Entity, UiButton Button) Flecha(Scene scene, Entity panel, string name, Sprite sprite, float x)
    {
        var e = Ui.Node(scene, name, panel, Ui.TopCenter, new Vector2(x, 150 + (TamañoBarco.Y - TamañoFlecha.Y) / 2), TamañoFlecha);
        Ui.Image(e, sprite).PreserveAspect = true;
        var b = e.AddComponent<UiButton>();
        b.FocusPriority = 1;
        return (e, b);
    }

    /// <summary>A label of the desktop's own, in the menu's language.</summary>
    public static void Traducir(Entity e, UiText texto, string es, string en)
    {
        // The translator sits on the button's entity but writes to the label passed in, so the two
        // may be different entities.
        var t = e.AddComponent<Traducir>();
        t.texto = texto;
        t.es = es;
        t.en = en;
    }

}
