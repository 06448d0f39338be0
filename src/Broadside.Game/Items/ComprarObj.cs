using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Persistence;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Items;

/// <summary>
/// A merchant's shop slot's buy button: buys the item named on the slot's label, which costs its tier's price
/// and doubles that price for the rest of the run. Only the button's state tests the gold.
/// </summary>
public partial class ComprarObj : Behaviour, IAplicaObjeto
{
    public static int precioTier1, precioTier2, precioTier3;

    public Entity? player;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    [FilledByHooks]
    public Entity? controller;
    [FilledByHooks]
    public Controller? scriptController;
    public UiText? textObj;
    public Template? loro;
    /// <summary>Plays the purchase sound (on an entity that stays shown while the button hides).</summary>
    public AudioSource? sonido;

    /// <summary>The current price of a tier (1–3).</summary>
    public static ref int Precio(int tier)
    {
        switch (tier)
        {
            case 1: return ref precioTier1;
            case 2: return ref precioTier2;
            case 3: return ref precioTier3;
            default: throw new ArgumentOutOfRangeException(nameof(tier));
        }
    }

    public override void OnCreate()
    {
        scriptPlayer = player?.GetComponent<Jugador>();
        controller = FindWithTag("GameController");
        scriptController = controller?.GetComponent<Controller>();
    }

    /// <summary>Bound to the slot's buy button.</summary>
    public void Comprar()
    {
        var item = Catalogo.PorNombre(textObj?.Text);
        if (item != null)
        {
            Aplicar(item.Id);
            if (Controller.muteGame == 0) sonido?.Play();
        }
        // The merchant achievement counts every press, matched or not.
        var prefs = Services.Preferences;
        if (!PrefsX.GetBool(prefs, Claves.Terry)) PrefsX.SetBool(prefs, Claves.Terry, true);
        Entity.SetActive(false);
    }

    /// <summary>The shop's operation for an item: the chest's counters and effect, then the price paid and doubled.</summary>
    public void Aplicar(ObjetoId id)
    {
        EfectosObjetos.Aplicar(id, this, scriptPlayer, scriptController, loro, compra: true);
        ref int precio = ref Precio(Catalogo.Get(id).Tier);
        Controller.money -= precio;
        precio *= 2;
    }
}
