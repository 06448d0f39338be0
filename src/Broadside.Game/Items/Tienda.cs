using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Shared;

namespace Broadside.Game.Items;

/// <summary>
/// On the shop button: opens the merchant's shop, pausing the run, and draws one item per tier. A refused
/// item is replaced by its tier's fixed stand-in rather than the next number.
/// </summary>
public class Tienda : Behaviour
{
    public Entity? tienda;
    public UiImage? spr1, spr2, spr3;
    public UiImage? stat1, stat2, stat3;
    public UiText? title1, title2, title3;
    public UiText? desc1, desc2, desc3;
    public UiText? precio1, precio2, precio3;
    public Entity? btn1, btn2, btn3;
    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    /// <summary>The run's pause button, hidden while the shop is up so that it cannot unpause under it.</summary>
    public Entity? pausa;
    /// <summary>Characters per line of the description labels (scene data; 0: one line).</summary>
    public int caracteresLinea;

    public override void OnCreate()
    {
        player = FindWithTag("Player");
        scriptPlayer = player?.GetComponent<Jugador>();
    }

    /// <summary>Bound to the shop button.</summary>
    public void CargarTienda()
    {
        Controller.pausa = true;
        tienda?.SetActive(true);
        pausa?.SetActive(false);
        btn1?.SetActive(true);
        btn2?.SetActive(true);
        btn3?.SetActive(true);
        CargarObjetos();
        Entity.SetActive(false);
    }

    /// <summary>Draws all three slots at the current prices; also the rewarded redraw's hook (bought slots stay hidden).</summary>
    public void CargarObjetos()
    {
        Obj1();
        Obj2();
        Obj3();
    }

    public void Obj1() => Slot(1, Random.Range(1, 5), spr1, stat1, title1, desc1, precio1);
    public void Obj2() => Slot(2, Random.Range(1, 6), spr2, stat2, title2, desc2, precio2);
    public void Obj3() => Slot(3, Random.Range(1, 5), spr3, stat3, title3, desc3, precio3);

    /// <summary>The item a drawn number gives: refused items fall back to their tier's fixed stand-in.</summary>
    public static ObjetoInfo Elegir(int tier, int numero, Jugador? jugador)
    {
        var item = Catalogo.De(tier, numero);
        return Catalogo.Ofrecible(item.Id, jugador) ? item : Catalogo.De(tier, item.RepuestoTienda);
    }

    private void Slot(int tier, int numero, UiImage? spr, UiImage? stat, UiText? title, UiText? desc, UiText? precio)
    {
        var item = Elegir(tier, numero, scriptPlayer);
        if (precio != null) precio.Text = ComprarObj.Precio(tier).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string idioma = Controller.idioma;
        if (spr != null) spr.Sprite = item.Imagen;
        if (stat != null) stat.Sprite = item.Stat;
        if (title != null) title.Text = item.Nombre(idioma);
        if (desc != null) desc.Text = Catalogo.Ajustar(item.Descripcion(idioma), caracteresLinea);
    }
}

/// <summary>On the shop panel: a buy button is usable exactly while the gold covers its tier's price.</summary>
public class BotonesCompra : Behaviour
{
    public UiButton? btn1_1, btn2_1, btn3_1;

    /// <summary>Tint of a button the gold does not cover (the host draws buttons alike either way).</summary>
    public static readonly Color Apagado = new(0.55f, 0.55f, 0.55f, 0.8f);

    public override void OnUpdate()
    {
        Estado(btn1_1, ComprarObj.precioTier1);
        Estado(btn2_1, ComprarObj.precioTier2);
        Estado(btn3_1, ComprarObj.precioTier3);
    }

    private static void Estado(UiButton? b, int precio)
    {
        if (b == null) return;
        bool usable = Controller.money - precio >= 0;
        b.Interactable = usable;
        var img = b.Entity.GetComponent<UiImage>();
        if (img != null) img.Color = usable ? Color.White : Apagado;
    }
}

/// <summary>The shop's gold label.</summary>
public class DineroTienda : Behaviour
{
    public UiText? textmoney;
    private readonly NumeroTexto _texto = new();

    public override void OnUpdate()
    {
        if (textmoney != null) textmoney.Text = _texto.Get(Controller.money);
    }
}

/// <summary>The shop's close button: resumes the run and sends the merchant away.</summary>
public class CloseBtn : Behaviour
{
    public Entity? tienda;
    /// <summary>The run's pause button, shown again (the shop hid it).</summary>
    public Entity? pausa;

    public void CerrarTienda()
    {
        Enemies.BarcoMercante.terminado = true;
        Controller.pausa = false;
        tienda?.SetActive(false);
        pausa?.SetActive(true);
    }
}

/// <summary>The sold stamp over a slot: shown while the slot's buy button is hidden.</summary>
public class SelloVendido : Behaviour
{
    public Entity? boton;
    [FilledByHooks]
    public UiImage? img;

    public override void OnCreate() => img ??= Entity.GetComponent<UiImage>();

    public override void OnUpdate()
    {
        if (img != null) img.Enabled = boton != null && !boton.ActiveSelf;
    }
}

/// <summary>Shows the shop panel again, without a draw or a pause.</summary>
public class AbrirTienda : Behaviour
{
    public Entity? tienda;

    public void Abrir() => tienda?.SetActive(true);
}
