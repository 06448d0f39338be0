using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Shared;

namespace Broadside.Game.Items;

/// <summary>
/// The round reward chest: draws two different offerable items by tier weights, shows them and pauses the run
/// until one is taken (<see cref="BotonObj.ClickBoton"/>).
/// </summary>
public partial class Objetos : Behaviour
{
    public Entity? controller;
    public Body? rb2dPlayer;
    [FilledByHooks]
    public Controller? scriptController;
    public Jugador? scriptPlayer;
    public int[] probabilidadTier = new int[2], probabilidadObjeto = new int[2];
    public static float tier1, tier2, tier3;
    public int[] probTier = new int[2];
    public int[] probObj = new int[2];
    public int tierElegido;
    public bool comprobador;
    public UiText? nombre1, nombre2;
    public UiText? descripcion1, descripcion2;
    public UiImage? spr1, spr2;
    public UiImage? stat1, stat2;
    public Entity? pausa;
    public Entity? joystick;
    public UiText? texto1, texto2;
    /// <summary>Characters per line of the description labels (scene data; 0: one line).</summary>
    public int caracteresLinea;

    public override void OnCreate() => scriptController = controller?.GetComponent<Controller>();

    public override void OnStart()
    {
        string caption = Idioma.Texto(GameController.idioma, "Seleccionar", "Select");
        if (texto1 != null) texto1.Text = caption;
        if (texto2 != null) texto2.Text = caption;
        // The first showing draws a second time, as the chest always has, but the weights move only once
        // per chest: a continued run must not get richer chests than the same run played straight through.
        Inicializar(desplazar: false);
    }

    /// <summary>Draws and shows the two offers, pauses the run and moves the weights on by the round.
    /// Called by the round controller right after it shows the panel, and by the rewarded redraw.</summary>
    public void InicializarObjetos() => Inicializar(desplazar: true);

    private void Inicializar(bool desplazar)
    {
        if (rb2dPlayer != null) rb2dPlayer.Velocity = Vector2.Zero;
        ObtenerObjetos();
        pausa?.SetActive(false);
        joystick?.SetActive(false);
        Controller.pausa = true;
        // After the draw: a chest draws with the weights the previous chest left.
        if (desplazar) DesplazarPesos(scriptController?.round ?? 1);
    }

    /// <summary>Round 1 keeps the weights; rounds 2–19 move 15 off tier 1, 10 onto tier 2, 5 onto tier 3; 20 on, all 33.</summary>
    public static void DesplazarPesos(int round)
    {
        if (round <= 1) return;
        if (round < 20)
        {
            tier1 -= 15;
            tier2 += 10;
            tier3 += 5;
        }
        else
        {
            tier1 = tier2 = tier3 = 33.0f;
        }
    }

    /// <summary>The tier a roll of 0–99 falls in; tier 3 is whatever lies above <c>tier1 + tier2</c>.</summary>
    public static int TierDe(int p) => tier1 >= p ? 1 : tier1 + tier2 >= p ? 2 : 3;

    public void ObtenerObjetos()
    {
        Array.Clear(probabilidadTier);
        Array.Clear(probabilidadObjeto);
        Array.Clear(probObj);
        probTier[0] = Random.Range(0, 100);
        probTier[1] = Random.Range(0, 100);
        for (int aux = 0; aux < 2; aux++) SorteoTier(TierDe(probTier[aux]), aux);
    }

    public void Tier1(int aux) => SorteoTier(1, aux);
    public void Tier2(int aux) => SorteoTier(2, aux);
    public void Tier3(int aux) => SorteoTier(3, aux);

    private void SorteoTier(int tier, int aux) => Tier(tier, aux, Random.Range(1, Catalogo.Cantidad(tier) + 1));

    /// <summary>
    /// Fills slot <paramref name="aux"/> from a tier given the drawn number: walks on past refused items
    /// (wrapping), and gives slot 2 to the next tier up when it would repeat slot 1's item.
    /// </summary>
    public void Tier(int tier, int aux, int numero)
    {
        int n = Catalogo.Cantidad(tier);
        if (aux == 0) tierElegido = tier;
        probObj[aux] = numero;
        int rechazos = 0;
        while (!Comprobar(tier, probObj[aux]))
        {
            // Every tier keeps an item without a limit, so this never runs out; stay safe if that changes.
            if (++rechazos >= n)
            {
                SorteoTier(Siguiente(tier), aux);
                return;
            }
            probObj[aux] = probObj[aux] == n ? 1 : probObj[aux] + 1;
        }
        if (aux == 1 && tierElegido == tier && probObj[0] == probObj[1])
        {
            SorteoTier(Siguiente(tier), aux);
            return;
        }
        Mostrar(aux, Catalogo.De(tier, probObj[aux]));
    }

    private static int Siguiente(int tier) => tier == 3 ? 1 : tier + 1;

    private bool Comprobar(int tier, int objeto) => tier switch
    {
        1 => comprobaciones1(objeto),
        2 => comprobaciones2(objeto),
        _ => comprobaciones3(objeto),
    };

    public bool comprobaciones1(int objeto) => comprobador = Catalogo.Ofrecible(Catalogo.De(1, objeto).Id, scriptPlayer);
    public bool comprobaciones2(int objeto) => comprobador = Catalogo.Ofrecible(Catalogo.De(2, objeto).Id, scriptPlayer);
    public bool comprobaciones3(int objeto) => comprobador = Catalogo.Ofrecible(Catalogo.De(3, objeto).Id, scriptPlayer);

    private void Mostrar(int aux, ObjetoInfo item)
    {
        string idioma = Controller.idioma;
        string descripcion = aux == 1 && item.Id == ObjetoId.BalaKraken && !Idioma.EsEspañol(idioma)
            ? Catalogo.DescripcionKrakenCofre2En
            : item.Descripcion(idioma);
        var (spr, nombre, desc, stat) = aux == 0 ? (spr1, nombre1, descripcion1, stat1) : (spr2, nombre2, descripcion2, stat2);
        if (spr != null) spr.Sprite = item.Imagen;
        if (nombre != null) nombre.Text = item.Nombre(idioma);
        if (desc != null) desc.Text = Catalogo.Ajustar(descripcion, caracteresLinea);
        if (stat != null) stat.Sprite = item.Stat;
    }
}
