using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;

namespace Broadside.Game.Menus;

/// <summary>The victory panel's label.</summary>
public class TraducirPartida : Behaviour
{
    public UiText? victoria;

    // The menu's language holder is not loaded in the map; both hold the system language.
    public override void OnStart()
    {
        if (victoria != null) victoria.Text = Idioma.Texto(Controller.idioma, "Victoria", "Victory");
    }
}
