/*
 * Writes the title once, at start, in the language that Controller.idioma holds then; without a
 * UiText nothing is written.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;

namespace Broadside.Game.Run;

/// <summary>Title of the victory screen.</summary>
public class TextoVictoria : Behaviour
{
    public override void OnStart()
    {
        var t = Entity.GetComponent<UiText>();
        if (t != null) t.Text = Idioma.Texto(Controller.idioma, "¡Victoria!", "Victory!");
    }
}
