using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Items;

/// <summary>
/// A chest slot's take button: closes the chest, resumes the run and applies the item named on the slot's
/// label. Its statics count every taking of each item since the process started (or the last continued run).
/// </summary>
public partial class BotonObj : Behaviour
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

    public void Naranja() => Aplicar(ObjetoId.Naranja);
    public void PataPalo() => Aplicar(ObjetoId.PataPalo);
    /// <summary>Also brings the parrot back on a continued run: with the parrot counted it only spawns it.</summary>
    public void Loro() => Aplicar(ObjetoId.Loro);
    public void Escorbuto() => Aplicar(ObjetoId.Escorbuto);
    public void Sable() => Aplicar(ObjetoId.Sable);
    public void Coco() => Aplicar(ObjetoId.Coco);
    public void Narval() => Aplicar(ObjetoId.Narval);
    public void Muñeco() => Aplicar(ObjetoId.Muñeco);
    public void Ron() => Aplicar(ObjetoId.Ron);
    public void BalaKraken() => Aplicar(ObjetoId.BalaKraken);
    public void PezGlobo() => Aplicar(ObjetoId.PezGlobo);
    public void Parche() => Aplicar(ObjetoId.Parche);
    public void Sexante() => Aplicar(ObjetoId.Sexante);
}
