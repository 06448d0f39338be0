/*
 * Writes the ship's life into the text component on the same entity at every update.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Player;
using Broadside.Game.Shared;

namespace Broadside.Game.Run;

/// <summary>Debug label with the player's life.</summary>
public class BugVida : Behaviour
{
    [FilledByHooks]
    public UiText? vidaText;
    /// <summary>
    /// Not looked up in OnStart as the text is; while null, the label keeps its text.
    /// </summary>
    public Jugador? scriptPlayer;
    private readonly NumeroTexto _label = new();

    public override void OnStart() => vidaText = Entity.GetComponent<UiText>();

    public override void OnUpdate()
    {
        if (vidaText != null && scriptPlayer != null) vidaText.Text = _label.Get(scriptPlayer.vida);
    }
}
