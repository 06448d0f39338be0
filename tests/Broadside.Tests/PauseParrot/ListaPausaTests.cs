/*
 * Checks the pause menu's item list through a Montaje, which starts a run and clicks the pause
 * button in the scene. A test sets the static Controller counters, pauses, then reads the slots or
 * the scroll position. The counters must be set before Pausar, because the list is filled at that
 * moment and not while the run goes on. As they are static, the shared xUnit collection keeps
 * these tests from running in parallel with others in it.
 */
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Run;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.PauseParrot;

/// <summary>The held items on the pause menu: which slots fill, with what, and how far the list scrolls.</summary>
[Collection(PartidaCollection.Name)]
public class ListaPausaTests
{
    /// <summary>
    /// The second row sets the sextant before the leg but expects the leg first, so slot order has
    /// to come from the catalogue and not from the order in which counters were set.
    /// </summary>
    public static TheoryData<string, (string, int)[], string[]> Casos => new()
    {
        { "nothing held", Array.Empty<(string, int)>(), Array.Empty<string>() },
        { "leg twice, sextant", new[] { ("numSexante", 1), ("numPata", 2) }, new[] { "pata x2", "sexante x1" } },
        { "rum and doll", new[] { ("numRon", 3), ("numVudu", 1), ("numLoro", 1) }, new[] { "loro x1", "vudu x1", "botella x3" } },
        { "twelve kinds", Todos(12), Esperado(12) },
        { "all thirteen", Todos(13), Esperado(13) },
    };

    private static (string, int)[] Todos(int n) => Montaje.Campos.Take(n).Select((c, i) => (c, i + 1)).ToArray();

    private static string[] Esperado(int n) => Montaje.Dibujos.Take(n).Select((d, i) => $"{d} x{i + 1}").ToArray();

    [Theory]
    [MemberData(nameof(Casos))]
    public void Pausing_fills_the_first_slots_in_catalogue_order_and_hides_the_rest(string caso, (string, int)[] contadores, string[] ranuras)
    {
        var m = new Montaje();
        Montaje.Contadores(contadores);
        m.Pausar();

        Assert.Equal(ranuras.Length, ObjPausa.contador);
        for (int i = 0; i < ObjPausa.Ranuras; i++)
        {
            bool llena = i < ranuras.Length;
            Assert.True(llena == m.Ranura(i).ActiveInHierarchy, $"{caso}: slot {i + 1}");
            if (llena) Assert.Equal(ranuras[i], m.Lista.objImage[i]!.Sprite!.Name + " " + m.Lista.textObj[i]!.Text);
        }
    }

    [Fact]
    public void The_list_changes_only_when_the_run_is_paused_again()
    {
        var m = new Montaje();
        Montaje.Contadores(("numSable", 1), ("numCoco", 1), ("numNarval", 1));
        m.Pausar();
        m.Reanudar();
        Montaje.Contadores(("numSable", 2));
        // These frames run with the new counts already set, so a list refreshed per frame would
        // report 1 kind below instead of 3.
        m.H.RunFrames(3);
        Assert.Equal(3, ObjPausa.contador);
        Assert.Equal("x1", m.Lista.textObj[0]!.Text);

        m.Pausar();
        Assert.Equal(1, ObjPausa.contador);
        Assert.Equal("x2", m.Lista.textObj[0]!.Text);
        Assert.True(m.Ranura(0).ActiveInHierarchy);
        Assert.False(m.Ranura(1).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, -500f, -820f)]
    [InlineData(4, -500f, -820f)]
    [InlineData(5, 0f, -631f)]
    [InlineData(7, -100f, -268f)]
    [InlineData(7, -900f, -820f)]
    [InlineData(7, -400f, -400f)]
    [InlineData(9, 50f, 50f)]
    [InlineData(12, 700f, 637f)]
    [InlineData(13, 900f, 820f)]
    public void Dragging_the_list_is_held_within_the_range_of_the_filled_slots(int tipos, float arrastradoA, float queda)
    {
        var m = new Montaje();
        Montaje.Contadores(Montaje.Campos.Take(tipos).Select(c => (c, 1)).ToArray());
        m.Pausar();
        m.H.RunFrames(1);
        Assert.Equal(ScrollPartida.Inferior, m.Scroll.Y);

        // Dragging up moves the list up: from −820 to the target place.
        float pixeles = (arrastradoA - ScrollPartida.Inferior) * m.Scroll.pixelesPorUnidad;
        // A target of -400 asks for 420 units, turned into pixels and negated because up is
        // negative for the pointer. A target of -900 becomes a downward drag, which the lower
        // limit stops at -820.
        m.Arrastrar(-pixeles);
        Assert.Equal(queda, m.Scroll.Y, 2);
        m.Soltar();
        Assert.Equal(queda, m.Scroll.Y, 2);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    public void At_its_upper_limit_the_last_filled_slot_is_in_full_view(int tipos)
    {
        var m = new Montaje();
        Montaje.Contadores(Montaje.Campos.Take(tipos).Select(c => (c, 1)).ToArray());
        m.Pausar();
        m.H.RunFrames(2);
        var vista = m.Vista.Entity.Rect!.ScreenRect;
        Assert.True(Dentro(m.Ranura(0).Rect!.ScreenRect, vista));

        // The position is set directly, so the next frame would pull it back if this limit lay
        // beyond the one the scroll enforces.
        m.Scroll.Y = ScrollPartida.LimiteSuperior(tipos);
        m.H.RunFrames(1);
        Assert.Equal(ScrollPartida.LimiteSuperior(tipos), m.Scroll.Y, 2);
        Assert.True(Dentro(m.Ranura(tipos - 1).Rect!.ScreenRect, vista));
        // And within the pause panel, above its buttons.
        var panel = m.Vista.Entity.Transform.Parent!.Entity.Rect!.ScreenRect;
        Assert.True(Dentro(vista, panel));
        Assert.True(vista.Bottom < m.Scene.FindBehaviour<ResumeGame>()!.Entity.Rect!.ScreenRect.Y);
    }

    /// <summary>
    /// Screen Y grows downwards; the tolerance of 0.01 absorbs rounding where edges coincide.
    /// </summary>
    private static bool Dentro(UiRect a, UiRect b) => a.X >= b.X - 0.01f && a.Y >= b.Y - 0.01f && a.Right <= b.Right + 0.01f && a.Bottom <= b.Bottom + 0.01f;
}
