using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Menus;
using Broadside.Game.Meta;

namespace Broadside.Game.Scenes;

/// <summary>
/// The item compendium, the credits with the fold-out that holds their button, and the free-gems button, with the
/// main panel's buttons that open them. Panels are built hidden.
/// </summary>
public static class PanelesWiki
{
    public static readonly Color Tinta = PantallasMenu.Tinta;

    // The compendium's grid: five slots a row, the last row centred.
    public const int Columnas = 5;
    public const float LadoRanura = 172f, PasoRanura = 204f, PrimeraRanura = 160f, LadoImagen = 128f;

    // The credits: a clipped view in the panel, the list rising through it. At the list's local height -969 its top
    // sits at the view's bottom edge; at 1742, where it stops, the libraries' label is still in view.
    public static readonly Vector2 TamañoCreditos = new(1320, 1000), TamañoVista = new(1240, 800);
    public const float DesfaseCreditos = 800f - 969f;
    public const float AnchoLista = 1200f;

    public sealed record Refs(
        Entity Wiki, UiText WikiTexto, UiImage[] Ranuras, ScrollController Compendio, UiButton AbrirWiki,
        Entity Creditos, ScrollCreditos Lista, CreditosTraducir Textos, UiButton AbrirCreditos, BtnDesplegar Desplegar, Entity Pliegue,
        AnuncioGemas Gemas, Entity Sticker, UiText GratisTexto);

    /// <param name="botonWiki">Where the main panel's compendium button sits (anchored at the top centre).</param>
    public static Refs Build(Scene scene, Entity canvas, Entity interfaz, Vector2 botonWiki, Vector2 tamañoBoton)
    {
        var (wikiE, wikiB, wikiL) = Ui.Button(scene, interfaz, "BtnWiki", "", Ui.TopCenter, botonWiki, tamañoBoton, 50);
        PanelesBarcos.Traducir(wikiE, wikiL, "Objetos", "Items");
        var (wiki, caption, ranuras, compendio) = Compendio(scene, canvas);
        var btnWiki = wikiE.AddComponent<BtnWiki>();
        btnWiki.wiki = wiki;
        wikiB.AddListener(btnWiki.AbrirWiki);

        var (creditos, lista, textos) = Creditos(scene, canvas, interfaz);

        // The fold-out in the bottom left corner: its content holds the credits button.
        var pliegue = Ui.Node(scene, "Pliegue", interfaz, Ui.BottomLeft, new Vector2(40, -150), new Vector2(340, 90));
        var (credE, credB, credL) = Ui.Button(scene, pliegue, "BtnCreditos", "", Ui.TopLeft, Vector2.Zero, new Vector2(340, 90), 38);
        PanelesBarcos.Traducir(credE, credL, "Créditos", "Credits");
        var abrir = credE.AddComponent<AbrirCreditos>();
        abrir.scriptCreditos = lista;
        abrir.interfaz = creditos;
        credB.AddListener(abrir.Abrir);
        pliegue.SetActive(false);
        var flecha = Ui.Node(scene, "BtnDesplegar", interfaz, Ui.BottomLeft, new Vector2(40, -40), new Vector2(96, 96));
        Ui.Image(flecha, ArtPaneles.FlechaDesplegar).PreserveAspect = true;
        var flechaB = flecha.AddComponent<UiButton>();
        var desplegar = flecha.AddComponent<BtnDesplegar>();
        desplegar.contenido = pliegue;
        flechaB.AddListener(desplegar.Desplegar);

        var (gemas, sticker, gratis) = BotonGemas(scene, interfaz);

        return new Refs(wiki, caption, ranuras, compendio, wikiB, creditos, lista, textos, credB, desplegar, pliegue, gemas, sticker, gratis);
    }

    private static (Entity Root, UiText Caption, UiImage[] Ranuras, ScrollController Compendio) Compendio(Scene scene, Entity canvas)
    {
        var (root, panel) = Ui.Panel(scene, canvas, "Wiki", new Vector2(1380, 960));
        var captionE = Ui.Node(scene, "Texto", panel, Ui.TopCenter, new Vector2(0, 44), new Vector2(1160, 96));
        var caption = Ui.Text(captionE, "", 50, color: Tinta, outline: false);
        caption.Wrap = true;

        var ranuras = new UiImage[ScrollController.NumObjetos];
        int filas = (ranuras.Length + Columnas - 1) / Columnas;
        for (int i = 0; i < ranuras.Length; i++)
        {
            int fila = i / Columnas, col = i % Columnas;
            int enFila = fila == filas - 1 ? ranuras.Length - fila * Columnas : Columnas;
            float x = (col - (enFila - 1) / 2f) * PasoRanura;
            var marco = Ui.Node(scene, "Ranura" + (i + 1), panel, Ui.TopCenter, new Vector2(x, PrimeraRanura + fila * PasoRanura), new Vector2(LadoRanura, LadoRanura));
            Ui.Image(marco, ArtObjetos.Ranura, slice: 40, blocks: false);
            var img = Ui.Node(scene, "Imagen", marco, Ui.Center, Vector2.Zero, new Vector2(LadoImagen, LadoImagen));
            var imagen = Ui.Image(img, ArtPaneles.Locked, blocks: false);
            imagen.PreserveAspect = true;
            ranuras[i] = imagen;
        }

        // Under the grid, while a slot is locked: where the items come from.
        int ultimaFila = (ranuras.Length - 1) / Columnas;
        var donde = Ui.Node(scene, "DondeObjetos", panel, Ui.TopCenter, new Vector2(0, PrimeraRanura + ultimaFila * PasoRanura + LadoRanura + 8), new Vector2(1240, 44));
        var dondeTexto = Ui.Text(donde, "", 30, color: Tinta, outline: false);
        dondeTexto.Wrap = true;
        PanelesBarcos.Traducir(donde, dondeTexto,
            "Los objetos se consiguen en los cofres y en la tienda del mercader.",
            "Items are found in the chests and in the merchant's shop.");

        var compendio = panel.AddComponent<ScrollController>();
        compendio.locked = ArtPaneles.Locked;
        compendio.dondeObjetos = donde;
        for (int i = 0; i < ScrollController.NumObjetos; i++)
        {
            compendio.imagenes[i] = Imagen(ScrollController.ClavesObjetos[i]);
            compendio.objImage[i] = ranuras[i];
        }

        var (cerrarE, cerrarB, cerrarL) = Ui.Button(scene, panel, "Cerrar", "", Ui.BottomCenter, new Vector2(0, -44), new Vector2(380, 110), 46);
        cerrarB.Shortcut = InputAction.Back;
        cerrarB.FocusPriority = 1;
        PanelesBarcos.Traducir(cerrarE, cerrarL, "Atrás", "Back");
        var cerrar = cerrarE.AddComponent<CerrarWiki>();
        cerrar.wiki = root;
        cerrarB.AddListener(cerrar.Cerrar);

        root.SetActive(false);
        return (root, caption, ranuras, compendio);
    }

    // The picture of the item whose obtained flag is kept under the key.
    private static Sprite? Imagen(string clave)
    {
        foreach (var item in Catalogo.Todos)
            if (item.ClaveConseguido == clave) return item.Imagen;
        return null;
    }

    private static (Entity Root, ScrollCreditos Lista, CreditosTraducir Textos) Creditos(Scene scene, Entity canvas, Entity interfaz)
    {
        var (root, panel) = Ui.Panel(scene, canvas, "Creditos", TamañoCreditos);
        var vista = Ui.Node(scene, "Vista", panel, Ui.TopCenter, new Vector2(0, 30), TamañoVista);
        vista.Rect!.ClipChildren = true;

        var lista = Ui.Node(scene, "Lista", vista, Ui.TopCenter, Vector2.Zero, new Vector2(AnchoLista, 2400), Ui.TopCenter);
        var body = lista.AddComponent<Body>();
        body.Kind = BodyKind.Dynamic;
        // At 8000 in one frame it rises at 8000 / 1.25 / 60 ≈ 107 pixels a second: about 25 seconds to the stop.
        body.Mass = 1.25f;
        var scroll = lista.AddComponent<ScrollCreditos>();
        scroll.desfase = DesfaseCreditos;

        // A line is as tall as its font size. The list is about 2480 pixels long, so that at the stop its top is
        // 1911 above the view and the libraries' label and the ship below it stay in sight.
        float y = 0;
        var banner = Ui.Node(scene, "Estandarte", lista, Ui.TopCenter, new Vector2(0, y), new Vector2(900, 200));
        Ui.Image(banner, MenuScene.Estandarte, blocks: false).PreserveAspect = true;
        Ui.Label(scene, banner, "Texto", "BROADSIDE", 90, color: Ui.Gold, offset: new Vector2(0, -4));
        y += 200 + 60;
        var cabecera = Ui.Node(scene, "Cabecera", lista, Ui.TopCenter, new Vector2(0, y), new Vector2(AnchoLista, 90));
        var texto = Ui.Text(cabecera, "", 66, color: Color.FromBytes(0x5a, 0x2a, 0x0a), outline: false);
        y += 90 + 80;
        // Seven roles with ten names and six empty lines between the groups: 23 lines.
        const float altoLista = 23 * 60f;
        var rolesE = Ui.Node(scene, "Roles", lista, Ui.TopCenter, new Vector2(0, y), new Vector2(AnchoLista, altoLista));
        var roles = Ui.Text(rolesE, "", 60, color: Tinta, outline: false);
        y += altoLista + 140;
        // The heading and seven libraries and fonts: 8 lines.
        const float altoLicencias = 8 * 40f;
        var licE = Ui.Node(scene, "Licencias", lista, Ui.TopCenter, new Vector2(0, y), new Vector2(AnchoLista, altoLicencias));
        var licencias = Ui.Text(licE, "", 40, color: Color.FromBytes(0x4a, 0x36, 0x20), outline: false);
        y += altoLicencias + 60;
        var barco = Ui.Node(scene, "Barco", lista, Ui.TopCenter, new Vector2(0, y), new Vector2(300, 150));
        Ui.Image(barco, Art.ShipLooks(0)[0], blocks: false).PreserveAspect = true;
        y += 150;
        lista.Rect!.Size = new Vector2(AnchoLista, y);

        var textos = lista.AddComponent<CreditosTraducir>();
        textos.texto = texto;
        textos.texto1 = roles;
        textos.licencias = licencias;

        var (atrasE, atrasB, atrasL) = Ui.Button(scene, panel, "Atras", "", Ui.BottomCenter, new Vector2(0, -30), new Vector2(380, 100), 44);
        atrasB.Shortcut = InputAction.Back;
        atrasB.FocusPriority = 1;
        var atras = atrasE.AddComponent<Atras>();
        atras.texto = atrasL;
        atras.interfaz = root;
        atras.interfaz1 = interfaz;
        atrasB.AddListener(atras.Cerrar);

        root.SetActive(false);
        return (root, scroll, textos);
    }

    // The free-gems button under the gems counter: the bag, its caption and the badge of a ready video.
    private static (AnuncioGemas Gemas, Entity Sticker, UiText Gratis) BotonGemas(Scene scene, Entity interfaz)
    {
        var e = Ui.Node(scene, "BtnGemas", interfaz, Ui.TopLeft, new Vector2(40, 140), new Vector2(210, 210));
        Ui.Image(e, Art.Boton, slice: 32);
        var boton = e.AddComponent<UiButton>();
        var bolsaE = Ui.Node(scene, "Bolsa", e, Ui.TopCenter, new Vector2(0, 16), new Vector2(130, 130));
        var bolsa = Ui.Image(bolsaE, ArtPaneles.BolsaGemas, blocks: false);
        bolsa.PreserveAspect = true;
        var textoE = Ui.Node(scene, "Texto", e, Ui.BottomCenter, new Vector2(0, -14), new Vector2(190, 56));
        var texto = Ui.Text(textoE, "", 44, color: Color.FromBytes(0x3b, 0x22, 0x0c), outline: false);
        textoE.AddComponent<GemasGratisTraduct>();

        var stickerE = Ui.Node(scene, "Sticker", e, Ui.TopRight, new Vector2(26, -26), new Vector2(84, 84));
        Ui.Image(stickerE, ArtPaneles.Sticker, blocks: false).PreserveAspect = true;
        var sticker = stickerE.AddComponent<Sticker>();
        sticker.bolsa = bolsa;
        sticker.texto = texto;
        stickerE.SetActive(false);

        var gemas = e.AddComponent<AnuncioGemas>();
        gemas.sticker = stickerE;
        boton.AddListener(gemas.UserChoseToWatchAd);
        return (gemas, stickerE, texto);
    }
}
