using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;

namespace Broadside.Game.Items;

/// <summary>
/// Explains the item a card or a list slot shows, as a desktop tooltip: the catalogue's name and description in the
/// player's language. Follows the card's name label or the slot's picture, whichever it is given.
/// </summary>
public class AyudaObjeto : Behaviour
{
    [OptionalReference]
    public UiText? nombre;
    [OptionalReference]
    public UiImage? imagen;
    /// <summary>Characters per line of the description.</summary>
    public int caracteresLinea = 42;

    [FilledByHooks]
    public UiTooltip? ayuda;

    private ObjetoInfo? _mostrado;
    private string? _idioma;

    public override void OnCreate() => ayuda = Entity.GetComponent<UiTooltip>() ?? Entity.AddComponent<UiTooltip>();

    public override void OnUpdate()
    {
        // Looked up every frame (the card's contents change under it), rewritten only on a change.
        var item = nombre != null ? Catalogo.PorNombre(nombre.Text) : Catalogo.PorImagen(imagen?.Sprite);
        if (ReferenceEquals(item, _mostrado) && ReferenceEquals(_idioma, Controller.idioma)) return;
        _mostrado = item;
        _idioma = Controller.idioma;
        if (ayuda == null) return;
        ayuda.Title = item?.Nombre(_idioma) ?? "";
        // What it does in numbers first, then the flavour.
        ayuda.Text = item == null ? "" : Catalogo.Ayuda(item, _idioma, caracteresLinea);
    }
}
