using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Items;

/// <summary>
/// A chest slot's take button: closes the chest, resumes the run and applies the item named on the slot's
/// label. Its statics count every taking of each item since the process started (or the last continued run).
/// </summary>
public partial class BotonObj : Behaviour, IAplicaObjeto
{
    // Item counters, in declaration order; a new run does not reset them.
    public static int coco, escorbuto, botella, balaKraken, narval, vudu, loroObj, parche, sable, sexante, naranja, pata, pezGlobo;

    public UiText? textObj;
    public Entity? obj;
    public Entity? pausa;
    public Entity? joystick;
    public Entity? player;
    public Jugador? scriptPlayer;
    [FilledByHooks]
    public Entity? controller;
    [FilledByHooks]
    public Controller? scriptController;
    public Template? loro;

    public override void OnCreate() => Buscar();

    // The saved-run loader calls Loro() while the chest, and so this button, is still hidden and uncreated.
    private void Buscar()
    {
        if (scriptPlayer == null && player != null) scriptPlayer = player.GetComponent<Jugador>();
        if (!Entity.Exists(controller)) controller = Scene.FindWithTag("GameController");
        if (scriptController == null) scriptController = controller?.GetComponent<Controller>();
    }

    /// <summary>Bound to each of the two chest slot buttons.</summary>
    public void ClickBoton()
    {
        obj?.SetActive(false);
        pausa?.SetActive(true);
        joystick?.SetActive(true);
        Controller.pausa = false;

        var item = Catalogo.PorNombre(textObj?.Text);
        if (item != null) Aplicar(item.Id);
    }

    /// <summary>The chest's operation for an item: its counters and its effect.</summary>
    public void Aplicar(ObjetoId id)
    {
        Buscar();
        EfectosObjetos.Aplicar(id, this, scriptPlayer, scriptController, loro, compra: false);
    }
}
