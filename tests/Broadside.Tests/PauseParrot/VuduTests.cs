/*
 * Plays one use of the voodoo button from a started run: a held doll shows the button, a click
 * starts the fear and its overlay, and both end together. State passes through static Controller
 * fields, which the test sets and then watches frame by frame.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.PauseParrot;

/// <summary>The voodoo button, the fear and its overlay.</summary>
[Collection(PartidaCollection.Name)]
public class VuduTests
{
    /// <summary>
    /// The second case pauses straight after the click yet keeps the same frame bounds, so the fear
    /// must run on through a pause.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Voodoo_frightens_and_the_overlay_lasts_as_long_as_the_fear(bool pausarDespues)
    {
        var m = new Montaje();
        Controller.numVudu = 1;
        Controller.tempMaxVudu = 2f;
        m.H.RunFrames(1);
        Assert.True(m.BotonVudu.ActiveSelf);
        Assert.False(m.Fondo.ActiveSelf);

        Assert.True(m.BotonVudu.GetComponent<UiButton>()!.Click());
        Assert.True(Controller.vuduFear);
        Assert.False(Controller.vuduReady);
        Assert.True(m.Fondo.ActiveSelf);
        var efecto = m.Scene.FindByName("VuduEfecto");
        Assert.NotNull(efecto);
        Assert.Equal(m.H.Player.Transform.Position, efecto!.Transform.Position);
        if (pausarDespues) Controller.pausa = true;

        int frames = 0;
        // The limit of 300 ends the loop if the fear never does; the range check below then fails.
        while (Controller.vuduFear && frames < 300)
        {
            m.H.RunFrames(1);
            frames++;
            Assert.False(m.BotonVudu.ActiveSelf);
            if (Controller.vuduFear) Assert.True(m.Fondo.ActiveSelf);
        }
        // 2 seconds at 60 frames a second is 120 frames, with 10 either way.
        Assert.InRange(frames, 110, 130);
        // The overlay gets one more frame to follow the end of the fear.
        m.H.RunFrames(1);
        Assert.False(m.Fondo.ActiveSelf);
        Assert.False(m.BotonVudu.ActiveSelf, "used for this round");
        Assert.False(m.Fondo.GetComponent<UiImage>()!.BlocksPointer);
    }
}
