/*
 * Builds the main menu's dialogs in code: rating prompt, continue dialog, world choice,
 * achievements list, exit and erase questions, and the loading panel. Build makes the loading
 * panel first, because the components that start a game need a reference to it, and attaches it to
 * the canvas last so that it is drawn on top. Each dialog gets a back button from Atras, which
 * hides the dialog and shows the main panel passed as interfaz. ListaLogros makes the scrolling
 * list and calls FilaLogro for each achievement. All the dialogs end up hidden, and Paneles
 * returns the entities, buttons and empty texts that the caller still has to fill or switch.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Broadside.Game.Meta;

namespace Broadside.Game.Scenes;

/// <summary>The menu's panels: rating prompt, continue dialog, world choice, achievements, exit and erase questions, loading.</summary>
public static class PantallasMenu
{
    /// <summary>
    /// Copied from PantallasMapa and copied in turn by PanelesWiki, so the menu, the map and the
    /// compendium share one ink colour.
    /// </summary>
    public static readonly Color Tinta = PantallasMapa.Tinta;

    /// <summary>
    /// Row height and the distance from one row's top to the next: 164 - 150 leaves a gap of 14.
    /// The scroll height and the wheel step are derived from PasoFila too.
    /// </summary>
    public const float AltoFila = 150f, PasoFila = 164f;
    /// <summary>
    /// At 700 tall the view shows four full rows (4 x 164 = 656) and the top 44 of a fifth, a sign
    /// that the list goes on.
    /// </summary>
    public static readonly Vector2 TamañoLista = new(1400, 700);

    /// <summary>
    /// Reclamar and Conseguido share one place in the row and are both built hidden; the two texts
    /// are built empty.
    /// </summary>
    public sealed record Fila(UiImage Marco, Entity Reclamar, Entity Conseguido, UiText Titulo, UiText Descripcion);

    /// <summary>
    /// Long runs of the same type follow one another here, so a swapped argument would compile and
    /// put a text in the wrong dialog. Change this list and the constructor call at the end of
    /// Build together.
    /// </summary>
    public sealed record Paneles(
        Entity Valorar,
        Entity Continuar, UiText ContinuarTitulo, UiText CargarTexto, UiText NuevoTexto,
        Entity Mundos, UiButton Mundo2, Entity Candado2, UiText Mundo1Texto, UiText Mundo2Texto, UiText Mundo3Texto,
        Entity Carga, UiText CargandoTexto,
        Entity Logros, Fila[] Filas,
        Entity Salida,
        Entity Borrar, UiText BorrarMensaje, UiText BorrarDetalle, UiButton BorrarConfirmar, UiText BorrarConfirmarTexto);

    public static Paneles Build(Scene scene, Entity canvas, Entity interfaz)
    {
        // Has no parent yet. Load and both New components take it below, along with the detail
        // component that writes its second line.
        var carga = Carga(scene, out var cargandoTexto, out var detalle);

        // Rating prompt, shown by the profile controller at the fourth game.
        var (valorar, vPanel) = Ui.Panel(scene, canvas, "Valorar", new Vector2(1300, 520));
        var vTitulo = Ui.Node(scene, "Titulo", vPanel, Ui.TopCenter, new Vector2(0, 90), new Vector2(1180, 160));
        var vTituloTexto = Ui.Text(vTitulo, "", 46, color: Tinta, outline: false);
        var (vRateE, vRateB, vRateL) = Ui.Button(scene, vPanel, "Valorar", "", Ui.BottomCenter, new Vector2(-240, -80), new Vector2(420, 120), 48);
        var val = vRateE.AddComponent<Valorar>();
        val.titulo = vTituloTexto;
        val.valoracion = vRateL;
        vRateB.AddListener(val.ValorarJuego);
        // A second listener on the same button: ValorarJuego handles the rating and this one
        // closes the prompt.
        vRateB.AddListener(() => valorar.SetActive(false));
        // "Later" has the focus: a stray Enter opens no browser.
        var later = Atras(scene, vPanel, new Vector2(240, -80), valorar, interfaz);
        later.FocusPriority = 1;
        // Atras has already put its component on this button and given it the label. The label is
        // taken back from there for the "Later" caption and the field is then cleared, in that
        // order, so that the back button's own caption does not compete for the same text.
        var laterAtras = later.Entity.GetComponent<Atras>()!;
        PanelesBarcos.Traducir(later.Entity, laterAtras.texto!, "Más tarde", "Later");
        laterAtras.texto = null;

        // Continue dialog: load the saved run or start a new one.
        var (continuar, cPanel) = Ui.Panel(scene, canvas, "Continuar", new Vector2(1100, 560));
        var cTitulo = Ui.Node(scene, "Titulo", cPanel, Ui.TopCenter, new Vector2(0, 70), new Vector2(900, 90));
        var cTituloTexto = Ui.Text(cTitulo, "", 60, color: Tinta, outline: false);
        var (loadE, loadB, loadL) = Ui.Button(scene, cPanel, "Load", "", Ui.TopCenter, new Vector2(-230, 220), new Vector2(400, 130), 54);
        // With a saved run present, the focus starts on loading it rather than on beginning anew.
        loadB.FocusPriority = 1;
        var load = loadE.AddComponent<Load>();
        load.carga = carga;
        load.detalle = detalle;
        loadB.AddListener(load.Jugar);
        var (newE, newB, newL) = Ui.Button(scene, cPanel, "New", "", Ui.TopCenter, new Vector2(230, 220), new Vector2(400, 130), 54);
        var nuevo = newE.AddComponent<New>();
        newB.AddListener(nuevo.Jugar);
        Atras(scene, cPanel, new Vector2(0, -50), continuar, interfaz);

        // World choice.
        var (mundos, mPanel) = Ui.Panel(scene, canvas, "Mundos", new Vector2(1500, 640));
        // A second New component, beside the one on the New button: that one answers the button
        // through Jugar, this one answers the three world cards. Both need the same three
        // references, so a field added to New has to be set on both.
        var mundoNew = mPanel.AddComponent<New>();
        mundoNew.carga = carga;
        mundoNew.mundos = mundos;
        mundoNew.detalle = detalle;
        // Set here and not where the New button is made, because the world panel did not exist at
        // that point.
        nuevo.carga = carga;
        nuevo.mundos = mundos;
        nuevo.detalle = detalle;
        // Each world's card shows its own sea and the boss that waits at its end.
        UiText MundoBoton(string name, float x, Action accion, Sprite? mar, Color tinte, Sprite? jefe, out UiButton boton)
        {
            // Cards are 400 wide and 470 apart, so 70 lies between them and the three take 1340 of
            // the panel's 1500.
            var e = Ui.Node(scene, name, mPanel, Ui.TopCenter, new Vector2(x, 80), new Vector2(400, 360));
            Ui.Image(e, Art.Boton, slice: 32);
            boton = e.AddComponent<UiButton>();
            boton.AddListener(accion);
            var agua = Ui.Node(scene, "Mar", e, Ui.TopCenter, new Vector2(0, 26), new Vector2(340, 200));
            // Without a sea picture the white sprite is tinted instead: world 3 passes null and
            // gets a flat dark blue, while worlds 1 and 2 pass white, which leaves their pictures
            // as drawn.
            var aguaImg = Ui.Image(agua, mar ?? Art.Blanco, blocks: false);
            aguaImg.Color = tinte;
            if (jefe != null)
            {
                var barco = Ui.Node(scene, "Jefe", agua, Ui.Center, Vector2.Zero, new Vector2(300, 170));
                Ui.Image(barco, jefe, blocks: false).PreserveAspect = true;
            }
            // The card's middle is at 180, so an offset of 118 puts the caption around 298, below
            // the sea, which ends at 226.
            return Ui.Label(scene, e, "Texto", "", 50, color: Tinta, outline: false, offset: new Vector2(0, 118));
        }
        var m1 = MundoBoton("BotonMundo1", -470, mundoNew.JugarMundo1, Art.MarMundo1, Color.White, Sprite.Get("sprFullFantasma"), out var b1);
        // World 1 takes the focus because it is the card that can be chosen from the start: world
        // 2 may be locked and world 3 cannot be pressed.
        b1.FocusPriority = 1;
        var m2 = MundoBoton("BotonMundo2", 0, mundoNew.JugarMundo2, Art.MarMundo2, Color.White, Sprite.Get("sprFullFuego"), out var b2);
        var m3 = MundoBoton("BotonMundo3", 470, mundoNew.JugarMundo3, null, Color.FromBytes(0x2a, 0x3a, 0x4a), null, out var b3);
        m3.FontSize = 44;
        // Announced as coming soon: never pressed.
        b3.Interactable = false;
        // World 2 while locked: a lock over its picture and what opens it (drawn over the dimmed card, not dimmed).
        var candado = Ui.Node(scene, "Candado2", mPanel, Ui.TopCenter, new Vector2(0, 106), new Vector2(340, 200));
        // The lock's box starts at 106, the card's 80 plus the sea's 26, and has the sea's size,
        // so it covers world 2's picture exactly; move the card and this must follow. Inside it
        // the icon ends at 114 and the band starts at 120.
        var candadoIcono = Ui.Node(scene, "Icono", candado, Ui.TopCenter, new Vector2(0, 14), new Vector2(100, 100));
        Ui.Image(candadoIcono, ArtPaneles.Candado, blocks: false).PreserveAspect = true;
        var banda = Ui.Node(scene, "Banda", candado, Ui.BottomCenter, Vector2.Zero, new Vector2(340, 80));
        Ui.Image(banda, Art.Blanco, blocks: false).Color = new Color(0.05f, 0.03f, 0.01f, 0.78f);
        var candadoTexto = Ui.Text(banda, "", 28, color: Color.FromBytes(0xf5, 0xe8, 0xcd));
        candadoTexto.Wrap = true;
        var tc = banda.AddComponent<Traducir>();
        tc.texto = candadoTexto;
        (tc.es, tc.en) = ("Gana el mundo 1 para desbloquearlo", "Win world 1 to unlock");
        Atras(scene, mPanel, new Vector2(0, -50), mundos, interfaz);

        var (logros, filas) = ListaLogros(scene, canvas, interfaz);

        // Exit question: quit, or back to the main panel.
        var (salida, sPanel) = Ui.Panel(scene, canvas, "MensajeSalida", new Vector2(1000, 480));
        var sMensaje = Ui.Node(scene, "Mensaje", sPanel, Ui.TopCenter, new Vector2(0, 100), new Vector2(900, 110));
        var sMensajeTexto = Ui.Text(sMensaje, "", 66, color: Tinta, outline: false);
        var (sSalirE, sSalirB, sSalirL) = Ui.Button(scene, sPanel, "Salir", "", Ui.BottomCenter, new Vector2(-220, -80), new Vector2(380, 120), 50);
        var salir = sSalirE.AddComponent<Salir>();
        // This component gets the question's text as well as its own caption, so both are in its
        // hands.
        salir.texto = sSalirL;
        salir.mensaje = sMensajeTexto;
        sSalirB.AddListener(salir.SalirDelJuego);
        // The safe answer has the focus.
        Atras(scene, sPanel, new Vector2(220, -80), salida, interfaz).FocusPriority = 1;

        // Erase question: erase everything (a copy is kept), or back. The safe answer has the focus.
        var (borrar, bPanel) = Ui.Panel(scene, canvas, "Borrar", new Vector2(1400, 560));
        var bMensaje = Ui.Node(scene, "Mensaje", bPanel, Ui.TopCenter, new Vector2(0, 80), new Vector2(1250, 100));
        var bMensajeTexto = Ui.Text(bMensaje, "", 62, color: Color.FromBytes(0x8a, 0x10, 0x10), outline: false);
        var bDetalle = Ui.Node(scene, "Detalle", bPanel, Ui.TopCenter, new Vector2(0, 200), new Vector2(1250, 120));
        var bDetalleTexto = Ui.Text(bDetalle, "", 36, color: Tinta, outline: false);
        // No listener is bound here. The button leaves through Paneles as BorrarConfirmar, for the
        // caller to wire.
        var (_, bSiB, bSiL) = Ui.Button(scene, bPanel, "Confirmar", "", Ui.BottomCenter, new Vector2(-240, -70), new Vector2(400, 120), 48);
        var bAtras = Atras(scene, bPanel, new Vector2(240, -70), borrar, interfaz);
        bAtras.FocusPriority = 1;

        // The loading panel is not in this list, since it is still outside the canvas. World 2's
        // lock stays active inside its hidden dialog, and is returned so that the caller can
        // switch it.
        foreach (var p in new[] { valorar, continuar, mundos, logros, salida, borrar }) p.SetActive(false);
        // The loading panel lies over everything else.
        carga.Transform.SetParent(canvas.Transform, keepWorld: false);
        carga.SetActive(false);

        return new Paneles(valorar, continuar, cTituloTexto, loadL, newL, mundos, b2, candado, m1, m2, m3, carga, cargandoTexto,
            logros, filas, salida, borrar, bMensajeTexto, bDetalleTexto, bSiB, bSiL);
    }

    /// <summary>A back button (also the back key) that hides <paramref name="oculta"/> and shows <paramref name="muestra"/>.</summary>
    private static UiButton Atras(Scene scene, Entity panel, Vector2 position, Entity oculta, Entity muestra)
    {
        // The button is returned so that the caller can give it the focus, as the rating, exit and
        // erase dialogs do, or change its caption, as "Later" does.
        var (e, b, label) = Ui.Button(scene, panel, "Atras", "", Ui.BottomCenter, position, new Vector2(380, 110), 46);
        b.Shortcut = InputAction.Back;
        var atras = e.AddComponent<Atras>();
        atras.texto = label;
        atras.interfaz = oculta;
        atras.interfaz1 = muestra;
        b.AddListener(atras.Cerrar);
        return b;
    }

    private static Entity Carga(Scene scene, out UiText texto, out DetalleCarga detalle)
    {
        // Parented to the canvas once built, so it is drawn over every other panel; opaque, so nothing of the
        // panels under it shows through.
        var root = scene.CreateEntity("Carga");
        // Set up by hand because there is no parent to pass to Ui.Node yet. Anchor and pivot both
        // at the top left with no offset make it cover the canvas once attached; keepWorld: false
        // keeps these local values.
        var r = root.AddComponent<RectTransform>();
        r.Anchor = r.Pivot = Ui.TopLeft;
        r.Size = new Vector2(1920, 1080);
        Ui.Image(root, Art.Blanco).Color = new Color(0.02f, 0.08f, 0.16f, 1f);
        var barco = Ui.Node(scene, "Barco", root, Ui.Center, new Vector2(0, -130), new Vector2(420, 210));
        // The first look of ship 0 is the starting picture. The detail component holds this image
        // and the table filled below, so it can show another ship.
        var imagen = Ui.Image(barco, Art.ShipLooks(0)[0], blocks: false);
        imagen.PreserveAspect = true;
        barco.AddComponent<Balanceo>();
        var t = Ui.Node(scene, "Texto", root, Ui.Center, new Vector2(0, 60), new Vector2(900, 110));
        texto = Ui.Text(t, "", 76, color: Ui.Gold);
        // Which world, round and ship: the line is written when the panel opens.
        var d = Ui.Node(scene, "Detalle", root, Ui.Center, new Vector2(0, 160), new Vector2(1400, 70));
        detalle = root.AddComponent<DetalleCarga>();
        detalle.barco = imagen;
        detalle.texto = Ui.Text(d, "", 44, color: Color.FromBytes(0xf5, 0xe8, 0xcd));
        // The table's length decides how many ships are asked for, so Art.ShipLooks must have at
        // least one look for each index in it.
        for (int i = 0; i < detalle.barcos.Length; i++) detalle.barcos[i] = Art.ShipLooks(i)[0];
        return root;
    }

    private static (Entity Root, Fila[] Filas) ListaLogros(Scene scene, Entity canvas, Entity interfaz)
    {
        var (root, panel) = Ui.Panel(scene, canvas, "ListaLogros", new Vector2(1560, 1000));
        var titulo = Ui.Node(scene, "Titulo", panel, Ui.TopCenter, new Vector2(0, 46), new Vector2(900, 80));
        var tituloTexto = Ui.Text(titulo, "", 60, color: Tinta, outline: false);
        var tt = titulo.AddComponent<Traducir>();
        tt.texto = tituloTexto;
        (tt.es, tt.en) = ("Logros", "Achievements");

        var vista = Ui.Node(scene, "Lista", panel, Ui.TopCenter, new Vector2(0, 140), TamañoLista);
        var scroll = vista.AddComponent<ScrollArea>();
        // The rows hang from this tall node inside the view. Its height and ContentHeight come
        // from the same product and must stay equal, or the scroll range would not match the rows.
        var contenido = Ui.Node(scene, "Contenido", vista, Ui.TopLeft, Vector2.Zero, new Vector2(TamañoLista.X, PasoFila * GameController.NumLogros));
        scroll.ContentHeight = PasoFila * GameController.NumLogros;
        scroll.WheelStep = PasoFila;

        var filas = new Fila[GameController.NumLogros];
        // Must exist before the loop, because each row stores its progress text in it under the
        // row's index.
        var progreso = root.AddComponent<ProgresoLogros>();
        for (int i = 0; i < filas.Length; i++) filas[i] = FilaLogro(scene, contenido, i, progreso);
        Atras(scene, panel, new Vector2(0, -36), root, interfaz);
        return (root, filas);
    }

    private static Fila FilaLogro(Scene scene, Entity contenido, int n, ProgresoLogros progreso)
    {
        // n counts from zero while the entity's name counts from one: n = 2 is "Logro3", at 2 x
        // 164 = 328. Rows are 1360 wide in a view of 1400, which leaves 20 on each side.
        var fila = Ui.Node(scene, "Logro" + (n + 1), contenido, Ui.TopCenter, new Vector2(0, n * PasoFila), new Vector2(1360, AltoFila));
        var marco = Ui.Image(fila, ArtMenu.RectLogro, slice: 24, blocks: false);

        var t = Ui.Node(scene, "Titulo", fila, Ui.TopLeft, new Vector2(40, 18), new Vector2(820, 62));
        var titulo = Ui.Text(t, "", 44, TextAlign.Left, Tinta, outline: false);
        var d = Ui.Node(scene, "Descripcion", fila, Ui.TopLeft, new Vector2(40, 80), new Vector2(820, 52));
        var descr = Ui.Text(d, "", 32, TextAlign.Left, Color.FromBytes(0x5a, 0x3a, 0x1c), outline: false);
        // How far it has come, on the title's line, for the achievements that count something.
        var pr = Ui.Node(scene, "Progreso", fila, Ui.TopLeft, new Vector2(440, 18), new Vector2(380, 62));
        // Shares the title's line: the title runs from the left at 40 and this text ends at the
        // right at 820, so the two meet if both are long.
        progreso.progreso[n] = Ui.Text(pr, "", 34, TextAlign.Right, Color.FromBytes(0x1e, 0x5a, 0xa8), outline: false);

        // The reward: a ship's picture or the gems it gives.
        int barco = Logros.BarcoDe(n);
        // A ship number of zero or more means the reward is a ship; a negative one means gems. The
        // pivot on the right edge places this box 330 to 520 from the row's right, 20 clear of the
        // claim button, which reaches 310.
        var premio = Ui.Node(scene, "Premio", fila, Ui.MiddleRight, new Vector2(-330, 0), new Vector2(190, 110), new Vector2(1, 0.5f));
        if (barco >= 0)
        {
            Ui.Image(premio, Art.ShipLooks(barco)[0], blocks: false).PreserveAspect = true;
        }
        else
        {
            var gema = Ui.Node(scene, "Gema", premio, Ui.MiddleLeft, Vector2.Zero, new Vector2(64, 64), new Vector2(0, 0.5f));
            Ui.Image(gema, ArtMenu.IconoGemas, blocks: false).PreserveAspect = true;
            // The gem is 64 wide, so an offset of 76 starts the amount 12 after it.
            Ui.Label(scene, premio, "Cantidad", "+" + Logros.GemasDe(n), 46, TextAlign.Left, Color.FromBytes(0x1e, 0x5a, 0xa8), outline: false, offset: new Vector2(76, 0));
        }

        var (reclamarE, reclamarB, reclamarL) = Ui.Button(scene, fila, "Reclamar", "", Ui.MiddleRight, new Vector2(-40, 0), new Vector2(270, 100), 42);
        // Moves the pivot to the right edge, so that the -40 above is measured from there: the
        // button spans 40 to 310 from the row's right.
        reclamarE.Rect!.Pivot = new Vector2(1, 0.5f);
        // The list opens on the first reward ready to claim, scrolled into sight.
        reclamarB.FocusPriority = 1;
        var tr = reclamarE.AddComponent<Traducir>();
        tr.texto = reclamarL;
        (tr.es, tr.en) = ("Reclamar", "Claim");

        // Spans 110 to 234 from the right, nearly centred on the claim button's place, so the two
        // are meant to be shown one at a time.
        var conseguido = Ui.Node(scene, "Conseguido", fila, Ui.MiddleRight, new Vector2(-110, 0), new Vector2(124, 124), new Vector2(1, 0.5f));
        Ui.Image(conseguido, ArtMenu.Sello, blocks: false).PreserveAspect = true;

        var logro = reclamarE.AddComponent<Logros>();
        // Takes the zero-based index, the same one BarcoDe and GemasDe were asked with.
        logro.numLogro = n;
        logro.imgConseguido = conseguido;
        logro.rectangulo = marco;
        logro.sprRectangulo = ArtMenu.RectLogroConseguido;
        // Uses the same test as the reward's picture above, so that the claim method matches what
        // the row shows; change both together.
        if (barco >= 0) reclamarB.AddListener(logro.Barcos);
        else reclamarB.AddListener(logro.Gemas);

        // Shown by the profile controller: the claim button once met, the seal once claimed.
        reclamarE.SetActive(false);
        conseguido.SetActive(false);
        return new Fila(marco, reclamarE, conseguido, titulo, descr);
    }
}
