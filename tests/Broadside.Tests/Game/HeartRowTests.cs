using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class HeartRowTests
{
    /// <summary>
    /// Digits mark the two damaged looks, so a row reads like the picture: 111EE is three warning
    /// hearts and two empty ones.
    /// </summary>
    private const char F = 'F', E = 'E', A = '1', B = '2';

    private static string Row()
    {
        var s = new char[Controller.corazones.Length];
        for (int i = 0; i < s.Length; i++)
        {
            // A sprite that is none of the four gives '?', which fails the comparison and shows in
            // its message.
            var sp = Controller.corazones[i]!.GetComponent<SpriteRenderer>()!.Sprite;
            s[i] = sp == Art.CorazonNormal ? F : sp == Art.CorazonVacio ? E : sp == Art.CorazonDañado1 ? A : sp == Art.CorazonDañado2 ? B : '?';
        }
        return new string(s);
    }

    private static Harness Started(int max = 100)
    {
        var h = new Harness();
        h.RunFrames(1);
        // The default ship already has 100 life and five hearts; any other maximum needs the row
        // rebuilt.
        if (max != 100)
        {
            h.Jugador.vidaMaxima = max;
            h.Jugador.vida = max;
            h.Controller.EditarCorazon();
        }
        return h;
    }

    /// <summary>
    /// Takes life directly instead of through a hit, and redraws at once, so several losses can
    /// follow each other with no frame between them.
    /// </summary>
    private static void Lose(Harness h, int amount)
    {
        h.Jugador.vida -= amount;
        Controller.daño = true;
        h.Controller.ActualizarVida();
    }

    /// <summary>
    /// The look follows the life left: 80 shows F, 60 and 30 show 1, 15 and 10 show 2. A part heart
    /// above the first is not drawn (30 gives one heart), while the last heart stays until life is
    /// gone. Losing 130 of 100 must still give a plain empty row.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 20 }, "FFFFE")]
    [InlineData(100, new[] { 20, 20 }, "111EE")]
    [InlineData(100, new[] { 20, 20, 20, 20, 10 }, "2EEEE")]
    [InlineData(140, new[] { 110 }, "1EEEEEE")]
    [InlineData(100, new[] { 100 }, "EEEEE")]
    [InlineData(100, new[] { 60, 70 }, "EEEEE")]
    [InlineData(40, new[] { 25 }, "2E")]
    [InlineData(20, new[] { 5 }, "2")]
    public void Losses_empty_hearts_from_the_right_with_warning_looks(int max, int[] hits, string row)
    {
        var h = Started(max);
        foreach (var hit in hits) Lose(h, hit);
        Assert.Equal(row, Row());
    }

    [Fact]
    public void Healing_refills_from_the_left_and_the_warning_looks_go()
    {
        var h = Started();
        Lose(h, 20);
        Lose(h, 20);
        Assert.Equal("111EE", Row());
        h.Jugador.cura(20);
        Assert.Equal("FFFFE", Row());
    }

    [Fact]
    public void New_row_has_one_heart_per_twenty_and_follows_the_ship()
    {
        var h = new Harness(ship: 9);
        h.RunFrames(2);
        Assert.Equal(7, Controller.numCorazonesTot);
        Assert.Equal(7, Controller.numVidas);
        Assert.Equal("FFFFFFF", Row());
        h.Stick(1, 0);
        h.RunFrames(30);
        var p = h.Player.Transform.Position;
        var first = Controller.corazones[0]!.Transform.Position;
        var seventh = Controller.corazones[6]!.Transform.Position;
        // One frame behind the ship, as is the camera: the row stands still on the screen.
        var cam = h.Scene.MainCamera!.Entity.Transform.Position;
        Assert.Equal(-8.1f, first.X - cam.X, 2);
        Assert.Equal(4.5f, first.Y - cam.Y, 2);
        Assert.Equal(-8.1f, seventh.X - cam.X, 2);
        Assert.Equal(3.7f, seventh.Y - cam.Y, 2);
        // Proves the ship really sailed, as a row that stood still would otherwise pass the checks
        // above.
        Assert.True(p.X > 2f);
    }

    [Theory]
    [InlineData(120, 6, -3.1f, 4.5f)]
    [InlineData(140, 7, -8.1f, 3.7f)]
    public void Raising_the_maximum_rebuilds_the_row(int max, int hearts, float lastX, float lastY)
    {
        var h = Started();
        // Kept to check that the rebuild removes the old hearts instead of leaving them under the
        // new ones.
        var old = Controller.corazones[0];
        h.Jugador.vidaMaxima = max;
        h.Jugador.vida = max;
        h.Controller.EditarCorazon();
        Assert.Equal(hearts, Controller.corazones.Length);
        Assert.Equal(new string(F, hearts), Row());
        h.RunFrames(1);
        Assert.False(Entity.Exists(old));
        // The stick is untouched here, so the offset can be taken from the ship itself without the
        // one-frame lag.
        var last = Controller.corazones[hearts - 1]!.Transform.Position - h.Player.Transform.Position;
        Assert.Equal(lastX, last.X, 3);
        Assert.Equal(lastY, last.Y, 3);
    }

    [Fact]
    public void Lowering_the_maximum_caps_life()
    {
        var h = Started();
        h.Jugador.vidaMaxima = 60;
        h.Controller.EditarCorazon();
        // vida was left at 100, so the cap must come from EditarCorazon. The row is 111 although
        // life is at its maximum, because the look depends on the life left and not on its share.
        Assert.Equal(60, h.Jugador.vida);
        Assert.Equal("111", Row());
    }
}
