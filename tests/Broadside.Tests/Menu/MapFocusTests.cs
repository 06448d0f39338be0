using Broadside.Engine;
using Broadside.Game;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Menu;

/// <summary>The map's panels answer the same keys as the menu's; controls used while sailing never take the focus.</summary>
[Collection(PartidaCollection.Name)]
public class MapFocusTests
{
    // A press, and the frame after it in which a panel it opened takes the focus.
    private static void Press(Harness h, InputAction a)
    {
        h.Runtime.Input.PressAction(a);
        h.RunFrames(2);
    }

    [Fact]
    public void While_sailing_nothing_has_the_focus_and_Enter_or_A_press_nothing()
    {
        var h = new Harness();
        h.RunFrames(3);
        Assert.Null(h.Scene.Ui.Focused);
        Press(h, InputAction.Submit);
        Assert.False(Broadside.Game.Run.Controller.pausa);
        Assert.Equal(BroadsideGame.MapScene, h.Scene.Name);
    }

    [Fact]
    public void Escape_pauses_with_resume_focused_and_right_then_Enter_returns_to_the_menu()
    {
        var h = new Harness();
        h.RunFrames(3);
        Press(h, InputAction.Back);
        Assert.True(Broadside.Game.Run.Controller.pausa);
        Assert.Equal("Resume", h.Scene.Ui.Focused!.Entity.Name);
        Press(h, InputAction.Right);
        Assert.Equal("MainMenu", h.Scene.Ui.Focused!.Entity.Name);
        Press(h, InputAction.Submit);
        Assert.Equal(BroadsideGame.MenuScene, h.Scene.Name);
    }

    [Fact]
    public void Enter_on_the_focused_resume_resumes_once_and_the_pause_button_is_not_focused_after()
    {
        var h = new Harness();
        h.RunFrames(3);
        Press(h, InputAction.Back);
        Press(h, InputAction.Submit);
        Assert.False(Broadside.Game.Run.Controller.pausa);
        Assert.True(h.Scene.Ui.Focused == null, h.Scene.Ui.Focused?.Entity.Name);
    }
}
