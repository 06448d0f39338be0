using Broadside.Engine;
using Broadside.Game.Meta;
using Broadside.Engine.UI;

namespace Broadside.Game.Items;

/// <summary>
/// On a button that shows an item picture: opens the item-information panel with that item's pictures, name
/// and description. A picture that is no item picture opens nothing.
/// </summary>
public class OpenObject : Behaviour
{
    [FilledByHooks]
    public Sprite? imgSprite;
    [FilledByHooks]
    public UiImage? imgButton;
    public Entity? img;
    public Entity? interfaz;
    public UiImage? stats;
    public UiImage? sprInterfaz;
    public UiText? descr;
    public UiText? nombre;
    /// <summary>Characters per line of the description label (scene data; 0: one line).</summary>
    public int caracteresLinea;

    public void AbrirObjeto()
    {
        imgButton = img?.GetComponent<UiImage>();
        imgSprite = imgButton?.Sprite;
        var item = Catalogo.PorImagen(imgSprite);
        if (item == null) return;
        interfaz?.SetActive(true);
        if (sprInterfaz != null) sprInterfaz.Sprite = item.Imagen;
        if (stats != null) stats.Sprite = item.Stat;
        string idioma = GameController.idioma;
        if (nombre != null) nombre.Text = item.Nombre(idioma);
        if (descr != null) descr.Text = Catalogo.Ajustar(item.Descripcion(idioma), caracteresLinea);
    }
}
