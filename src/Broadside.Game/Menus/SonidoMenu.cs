using Broadside.Engine;

namespace Broadside.Game.Menus;

/// <summary>The click of every button of the menu, silenced by the profile's mute flag.</summary>
public sealed class SonidoClickMenu : Behaviour
{
    private AudioSource? _fuente;

    public override void OnCreate()
    {
        _fuente = Entity.GetComponent<AudioSource>();
        Scene.Ui.Clicked += Sonar;
    }

    private void Sonar(Broadside.Engine.UI.UiButton _)
    {
        if (Meta.GameController.muted == 0) _fuente?.Play();
    }
}
