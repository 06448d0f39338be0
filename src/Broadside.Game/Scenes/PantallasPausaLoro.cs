using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>
/// Scene data of the parrot, the voodoo power and the pause menu's item list.
/// In the map builder: <see cref="FondoVudu"/> before the canvas (so the interface draws over the overlay),
/// <see cref="BotonVudu"/> on the canvas, <see cref="ListaPausa"/> on the pause menu's panel, and
/// <see cref="Loro"/> for whoever brings the parrot.
/// </summary>
public static class PantallasPausaLoro
{
    public static readonly Sprite Loro1 = Sprite.Get("loro1"), Loro2 = Sprite.Get("loro2"), Loro3 = Sprite.Get("loro3");
    public static readonly Sprite VuduEfectoArt = Sprite.Get("vuduEfecto"), VuduFondoArt = Sprite.Get("vuduFondo");
    public static readonly Sprite BotonVuduArt = Sprite.Get("botonVudu"), Ranura = Sprite.Get("ranura");

    /// <summary>The parrot's reach around the ship, in world units.</summary>
    public const float AlcanceLoro = 3.5f;

    /// <summary>The parrot flies above the ships and below the shots.</summary>
    public const int OrdenLoro = Plantillas.OrdenBarco + 5;

    /// <summary>
    /// The parrot: a dynamic body (coins are static) with the behaviour on the root; the picture on a child turned
    /// a quarter so the +x-facing drawing points where the parrot flies; the reach shape on a child of its own, so it
    /// can be switched off and on.
    /// </summary>
    public static readonly Template Loro = new("Loro", scene =>
    {
        var e = scene.CreateEntity("Loro");
        e.AddComponent<Body>();

        var dibujo = scene.CreateEntity("Dibujo", e);
        dibujo.Transform.LocalRotation = 90f;
        var sr = dibujo.AddComponent<SpriteRenderer>();
        sr.Sprite = Loro1;
        sr.Order = OrdenLoro;

        var alcance = scene.CreateEntity("Alcance", e);
        var c = alcance.AddComponent<CircleCollider>();
        c.Radius = AlcanceLoro;
        c.IsTrigger = true;
        // It looks for coins only: never paired with hulls, shots or effects.
        Capas.Poner(c, Capas.Loro);

        var loro = e.AddComponent<Loro>();
        (loro.loro1, loro.loro2, loro.loro3) = (Loro1, Loro2, Loro3);
        return e;
    });

    /// <summary>The flash of the voodoo, sailing along with the ship for its half second.</summary>
    public static readonly Template VuduEfecto = new("VuduEfecto", scene =>
    {
        var e = scene.CreateEntity("VuduEfecto");
        e.AddComponent<Body>();
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = VuduEfectoArt;
        sr.Order = Plantillas.OrdenEfecto;
        e.AddComponent<explosion>().jugador = true;
        var v = e.AddComponent<EfectoVisual>();
        v.EscalaInicial = 0.5f;
        v.EscalaFinal = 1.3f;
        e.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        return e;
    });

    /// <summary>The full-screen overlay of the fear, hidden until used; it lets the pointer through to the controls.</summary>
    public static Entity FondoVudu(Scene scene)
    {
        var e = Ui.Node(scene, "VuduFondo", null, Ui.TopLeft, Vector2.Zero, new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight));
        Ui.Image(e, VuduFondoArt, blocks: false);
        e.AddComponent<VuduFondoScript>();
        e.SetActive(false);
        return e;
    }

    /// <summary>The voodoo button above the fire button; the controller shows it (<c>Controller.vuduBtn</c>).</summary>
    public static Entity BotonVudu(Scene scene, Entity canvas, Entity player, Entity fondo)
    {
        var e = Ui.Node(scene, "BotonVudu", canvas, Ui.BottomRight, new Vector2(-195, -370), new Vector2(160, 160));
        Ui.Image(e, BotonVuduArt).PreserveAspect = true;
        var boton = e.AddComponent<UiButton>();
        boton.Focusable = false;
        var vudu = e.AddComponent<Vudu>();
        vudu.expl = VuduEfecto;
        vudu.player = player;
        vudu.fondo = fondo;
        boton.AddListener(vudu.VuduActivate);
        e.SetActive(false);
        return e;
    }

    // Item list layout: four 80-pixel slots show at once; half a pixel per unit of the list's vertical place.
    public const float EscalaLista = 0.5f;
    public static readonly Vector2 PosicionLista = new(90, 160);
    public static readonly Vector2 TamañoLista = new(400, 360);
    public const float PasoRanura = 90f, AltoRanura = 80f, MargenLista = 10f;
    public static readonly Color FondoRanura = new(0.42f, 0.26f, 0.1f, 0.16f);

    /// <summary>
    /// The held-items list in the left part of the pause panel, above the resume button. Its <see cref="ObjPausa"/>
    /// sits on an entity of its own that is active from the start, so its start-up runs before the first pause;
    /// hand it to <c>BotonPausa.scriptObjPausa</c>.
    /// </summary>
    public static ObjPausa ListaPausa(Scene scene, Entity panel)
    {
        var vista = Ui.Node(scene, "ListaObjetos", panel, Ui.TopLeft, PosicionLista, TamañoLista);
        var scroll = vista.AddComponent<ScrollArea>();
        float recorrido = (ScrollPartida.LimiteSuperior(ObjPausa.Ranuras) - ScrollPartida.Inferior) * EscalaLista;
        scroll.ContentHeight = TamañoLista.Y + recorrido;
        scroll.WheelStep = PasoRanura;

        var contenido = Ui.Node(scene, "Contenido", vista, Ui.TopLeft, Vector2.Zero, new Vector2(TamañoLista.X, scroll.ContentHeight));
        contenido.AddComponent<ScrollPartida>().pixelesPorUnidad = EscalaLista;

        var imgs = new UiImage[ObjPausa.Ranuras];
        var txts = new UiText[ObjPausa.Ranuras];
        for (int i = 0; i < ObjPausa.Ranuras; i++)
        {
            var ranura = Ui.Node(scene, "Ranura" + (i + 1), contenido, Ui.TopLeft, new Vector2(0, MargenLista + PasoRanura * i), new Vector2(TamañoLista.X, AltoRanura));
            // A slot this low leaves no room for the framed slot drawing: a soft band on the parchment reads better.
            Ui.Image(ranura, Art.Blanco).Color = FondoRanura;
            var imagen = Ui.Node(scene, "Imagen", ranura, Ui.MiddleLeft, new Vector2(20, 0), new Vector2(64, 64));
            imgs[i] = Ui.Image(imagen, null, blocks: false);
            imgs[i].PreserveAspect = true;
            var texto = Ui.Node(scene, "Texto", ranura, Ui.MiddleLeft, new Vector2(110, 0), new Vector2(260, AltoRanura));
            txts[i] = Ui.Text(texto, "", 46, TextAlign.Left, PantallasMapa.Tinta, outline: false);
            ranura.AddComponent<AyudaObjeto>().imagen = imgs[i];
            ranura.SetActive(false);
        }

        // Nothing held yet: the list's place says so.
        var vacio = Ui.Node(scene, "SinObjetos", panel, Ui.TopLeft, PosicionLista, new Vector2(920, TamañoLista.Y));
        var vacioTexto = Ui.Text(vacio, "", 40, color: PantallasMapa.Tinta, outline: false);
        vacioTexto.Wrap = true;
        var tv = vacio.AddComponent<TextoMapa>();
        tv.texto = vacioTexto;
        (tv.es, tv.en) = ("Aún no llevas ningún objeto: los da el cofre y los vende el mercader", "No items held yet: the chest gives them and the merchant sells them");
        vacio.SetActive(false);

        var holder = scene.CreateEntity("ObjPausa");
        var obj = holder.AddComponent<ObjPausa>();
        obj.vacio = vacio;
        (obj.img1, obj.img2, obj.img3, obj.img4, obj.img5, obj.img6, obj.img7) = (imgs[0], imgs[1], imgs[2], imgs[3], imgs[4], imgs[5], imgs[6]);
        (obj.img8, obj.img9, obj.img10, obj.img11, obj.img12, obj.img13) = (imgs[7], imgs[8], imgs[9], imgs[10], imgs[11], imgs[12]);
        (obj.txt1, obj.txt2, obj.txt3, obj.txt4, obj.txt5, obj.txt6, obj.txt7) = (txts[0], txts[1], txts[2], txts[3], txts[4], txts[5], txts[6]);
        (obj.txt8, obj.txt9, obj.txt10, obj.txt11, obj.txt12, obj.txt13) = (txts[7], txts[8], txts[9], txts[10], txts[11], txts[12]);
        obj.pata = Sprite.Get("pata");
        obj.loro = Sprite.Get("loro");
        obj.naranja = Sprite.Get("naranja");
        obj.escorbuto = Sprite.Get("escorbuto");
        obj.sable = Sprite.Get("sable");
        obj.coco = Sprite.Get("coco");
        obj.narval = Sprite.Get("narval");
        obj.vudu = Sprite.Get("vudu");
        obj.ron = Sprite.Get("botella"); // the rum's drawing is the bottle
        obj.balaKraken = Sprite.Get("balaKraken");
        obj.pezGlobo = Sprite.Get("pezGlobo");
        obj.parche = Sprite.Get("parche");
        obj.sexante = Sprite.Get("sexante");
        return obj;
    }
}
