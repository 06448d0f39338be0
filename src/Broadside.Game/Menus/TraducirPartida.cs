/*
 * Fills the victory label in OnStart from the language held in GameController.idioma; nothing here
 * rewrites it if that language changes later.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Shared;

namespace Broadside.Game.Menus;

/// <summary>The victory panel's label.</summary>
public class TraducirPartida : Behaviour
{
    public UiText? victoria;

    public override void OnStart()
    {
        if (victoria != null) victoria.Text = Idioma.Texto(GameController.idioma, "Victoria", "Victory");
    }
}
