using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>Keys and a gamepad move a focus between the buttons that can be pressed, and press the focused one.</summary>
public class FocusTests
{
    private sealed class Pantalla
    {
        public Runtime Runtime = null!;
        public readonly Dictionary<string, UiButton> B = new();
        public readonly List<string> Clicks = new();
        public Entity Velo = null!;
    }

    private static Entity Node(Scene s, string name, Entity? parent, Vector2 position, Vector2 size)
    {
        var e = s.Make(name, parent: parent);
        var r = e.AddComponent<RectTransform>();
        r.Anchor = r.Pivot = Vector2.Zero;
        r.Position = position;
        r.Size = size;
        return e;
    }

    /// <summary>
    /// A grid of buttons: A (100,100) B (500,100) / C (100,400) D (500,400), and a veil with one button V over
    /// everything, hidden at first.
    /// </summary>
    private static Pantalla Build(Action<Pantalla>? tweak = null)
    {
        var p = new Pantalla();
        p.Runtime = Harness.Load(s =>
        {
            var root = Node(s, "Root", null, Vector2.Zero, new Vector2(1920, 1080));
            void Boton(string n, float x, float y, Entity parent)
            {
                var e = Node(s, n, parent, new Vector2(x, y), new Vector2(200, 100));
                var b = e.AddComponent<UiButton>();
                b.AddListener(() => p.Clicks.Add(n));
                p.B[n] = b;
            }
            Boton("A", 100, 100, root);
            Boton("B", 500, 100, root);
            Boton("C", 100, 400, root);
            Boton("D", 500, 400, root);
            p.Velo = Node(s, "Velo", root, Vector2.Zero, new Vector2(1920, 1080));
            p.Velo.AddComponent<UiImage>();
            Boton("V", 800, 700, p.Velo);
            p.Velo.SetActive(false);
            tweak?.Invoke(p);
        });
        p.Runtime.Step();
        return p;
    }

    private static void Press(Pantalla p, InputAction a)
    {
        p.Runtime.Input.PressAction(a);
        p.Runtime.Step();
    }

    private static string? Focused(Pantalla p) => p.Runtime.Scene().Ui.Focused?.Entity.Name;

    [Fact]
    public void The_first_button_in_reading_order_takes_the_focus_unless_another_has_a_higher_priority()
    {
        Assert.Equal("A", Focused(Build()));
        Assert.Equal("D", Focused(Build(p => p.B["D"].FocusPriority = 1)));
    }

    [Theory]
    [InlineData("A", InputAction.Right, "B")]
    [InlineData("A", InputAction.Down, "C")]
    [InlineData("A", InputAction.Left, "A")]
    [InlineData("A", InputAction.Up, "A")]
    [InlineData("D", InputAction.Up, "B")]
    [InlineData("D", InputAction.Left, "C")]
    [InlineData("B", InputAction.Down, "D")]
    [InlineData("A", InputAction.Next, "B")]
    [InlineData("B", InputAction.Next, "C")]
    [InlineData("D", InputAction.Next, "A")]
    [InlineData("A", InputAction.Previous, "D")]
    public void Arrows_move_to_the_nearest_button_that_way_and_Tab_goes_round_in_reading_order(string desde, InputAction accion, string hasta)
    {
        var p = Build();
        p.Runtime.Scene().Ui.Focus(p.B[desde]);
        Press(p, accion);
        Assert.Equal(hasta, Focused(p));
        Assert.Empty(p.Clicks);
    }

    /// <summary>
    /// A panel of rows as the options draw them: two volume rows of a minus and a plus (M, E), a wide switch (S), a
    /// key row (K), and at the bottom "default keys" (Def, left, under no row's buttons) and "close" (Close, right);
    /// Side stands apart on the right, a little below the volume rows' tops.
    /// </summary>
    private static Pantalla Filas()
    {
        var p = new Pantalla();
        p.Runtime = Harness.Load(s =>
        {
            var root = Node(s, "Root", null, Vector2.Zero, new Vector2(1920, 1080));
            void Boton(string n, float x, float y, float w, float h)
            {
                var b = Node(s, n, root, new Vector2(x, y), new Vector2(w, h)).AddComponent<UiButton>();
                p.B[n] = b;
            }
            Boton("M-", 680, 100, 90, 42);
            Boton("M+", 990, 100, 90, 42);
            Boton("E-", 680, 150, 90, 42);
            Boton("E+", 990, 150, 90, 42);
            Boton("S", 680, 200, 400, 42);
            Boton("K", 680, 270, 400, 42);
            Boton("Def", 90, 350, 440, 90);
            Boton("Close", 870, 350, 340, 90);
            Boton("Side", 1500, 160, 100, 40);
        });
        p.Runtime.Step();
        return p;
    }

    [Theory]
    [InlineData("S", InputAction.Up, "E-")]        // the row right above, not the one past it
    [InlineData("E+", InputAction.Left, "E-")]     // left stays in the row
    [InlineData("E-", InputAction.Right, "E+")]
    [InlineData("E+", InputAction.Right, "Side")]  // heights overlapping by half make one row
    [InlineData("M+", InputAction.Right, "M+")]    // nothing further in the row: the focus stays
    [InlineData("S", InputAction.Right, "S")]
    [InlineData("Def", InputAction.Up, "K")]       // no button above it: the nearest row
    [InlineData("Def", InputAction.Right, "Close")]
    [InlineData("K", InputAction.Down, "Close")]   // the button below in the same column
    [InlineData("Close", InputAction.Up, "K")]
    [InlineData("M-", InputAction.Down, "E-")]     // the column before a nearer button off to the side
    [InlineData("M+", InputAction.Down, "E+")]
    [InlineData("Side", InputAction.Down, "S")]    // nothing below in its column: the nearest row
    [InlineData("Side", InputAction.Left, "E+")]
    [InlineData("M-", InputAction.Up, "M-")]
    public void Arrows_follow_the_rows_and_columns_as_drawn(string desde, InputAction accion, string hasta)
    {
        var p = Filas();
        p.Runtime.Scene().Ui.Focus(p.B[desde]);
        Press(p, accion);
        Assert.Equal(hasta, Focused(p));
    }

    [Fact]
    public void A_modal_panel_holds_the_pointer_the_focus_and_the_shortcuts_even_against_buttons_drawn_over_it()
    {
        Entity modal = null!;
        var p = Build(p =>
        {
            // The veil holds the interface; a button built after it (drawn over it, outside it) is no way out.
            p.Velo.AddComponent<UiModal>();
            modal = p.Velo;
            var s = p.Velo.Scene;
            var e = Node(s, "Arriba", null, new Vector2(1700, 20), new Vector2(100, 100));
            var b = e.AddComponent<UiButton>();
            b.Shortcut = InputAction.Back;
            b.AddListener(() => p.Clicks.Add("Arriba"));
            p.B["Arriba"] = b;
        });
        var ui = p.Runtime.Scene().Ui;
        p.Velo.SetActive(true);
        p.Runtime.Step();
        Assert.Equal(modal, ui.Modal);
        Assert.Equal("V", Focused(p));
        foreach (var a in new[] { InputAction.Up, InputAction.Right, InputAction.Next, InputAction.Previous })
        {
            Press(p, a);
            Assert.Equal("V", Focused(p));
        }
        // The pointer there meets the veil, not the button drawn over it.
        Assert.Equal(modal, ui.HitTest(new Vector2(1750, 70)));
        Press(p, InputAction.Back);
        Assert.Empty(p.Clicks);
        // Closed, the button over it answers again.
        p.Velo.SetActive(false);
        p.Runtime.Step();
        Assert.Null(ui.Modal);
        Assert.Equal("Arriba", ui.HitTest(new Vector2(1750, 70))!.Name);
        Press(p, InputAction.Back);
        Assert.Equal(new[] { "Arriba" }, p.Clicks);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_passed_over()
    {
        var p = Build(p => p.B["B"].Interactable = false);
        // B is passed over; nothing else lies in A's row, so right leaves the focus where it is.
        Press(p, InputAction.Right);
        Assert.Equal("A", Focused(p));
        Press(p, InputAction.Down);
        Assert.Equal("C", Focused(p));
        Press(p, InputAction.Up);
        Assert.Equal("A", Focused(p));
        Press(p, InputAction.Next);
        Assert.Equal("C", Focused(p));
        // A button that stops taking the focus loses it.
        p.B["C"].Focusable = false;
        p.Runtime.Step();
        Assert.Equal("A", Focused(p));
    }

    [Fact]
    public void A_panel_over_the_buttons_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var p = Build();
        Press(p, InputAction.Right);
        Assert.Equal("B", Focused(p));
        p.Velo.SetActive(true);
        p.Runtime.Step();
        Assert.Equal("V", Focused(p));
        // The covered buttons cannot be reached.
        Press(p, InputAction.Up);
        Press(p, InputAction.Left);
        Assert.Equal("V", Focused(p));
        p.Velo.SetActive(false);
        p.Runtime.Step();
        Assert.Equal("B", Focused(p));
    }

    [Fact]
    public void Submit_clicks_the_focused_button_once_and_its_press_is_no_shortcut_for_another()
    {
        bool confirmSeen = false;
        var p = Build(p =>
        {
            p.B["C"].Shortcut = InputAction.Confirm;
            p.B["A"].Entity.AddComponent<ConfirmReader>().Seen = () => confirmSeen = true;
        });
        Press(p, InputAction.Down);
        Press(p, InputAction.Right);
        Assert.Equal("D", Focused(p));
        // Enter is both: it presses the focused button only.
        p.Runtime.Input.PressAction(InputAction.Submit);
        p.Runtime.Input.PressAction(InputAction.Confirm);
        p.Runtime.Step();
        Assert.Equal(["D"], p.Clicks);
        // Nor is it a confirmation for the game's own code that frame.
        Assert.False(confirmSeen);
        // Without a submit press the shortcut still works.
        Press(p, InputAction.Confirm);
        Assert.Equal(["D", "C"], p.Clicks);
    }

    [Fact]
    public void A_shortcut_click_takes_the_press_so_later_readers_in_the_frame_do_not_see_it()
    {
        bool seen = true;
        var p = Build(p =>
        {
            p.B["A"].Shortcut = InputAction.Back;
            var probe = p.B["B"].Entity.AddComponent<BackReader>();
            probe.Seen = v => seen = v;
        });
        Press(p, InputAction.Back);
        Assert.Equal(["A"], p.Clicks);
        Assert.False(seen);
        p.B["A"].Entity.SetActive(false);
        Press(p, InputAction.Back);
        Assert.True(seen);
    }

    private sealed class ConfirmReader : Behaviour
    {
        public Action Seen = () => { };
        public override void OnUpdate()
        {
            if (Input.WasPressed(InputAction.Confirm)) Seen();
        }
    }

    private sealed class BackReader : Behaviour
    {
        public Action<bool> Seen = _ => { };
        public override void OnUpdate()
        {
            if (Input.WasPressed(InputAction.Back) || Input.IsDown(InputAction.Back)) Seen(true);
            else if (Runtime.Time.FrameCount > 0) Seen(false);
        }
    }

    [Fact]
    public void A_press_of_the_pointer_moves_the_focus_to_that_button()
    {
        var p = Build();
        p.Runtime.Input.SetPointer(new Vector2(600, 450), true);
        p.Runtime.Step();
        p.Runtime.Input.SetPointer(new Vector2(600, 450), false);
        p.Runtime.Step();
        Assert.Equal("D", Focused(p));
        Assert.Equal(["D"], p.Clicks);
    }

    [Fact]
    public void With_nothing_focusable_there_is_no_focus_and_submit_does_nothing()
    {
        var p = Build(p => { foreach (var b in p.B.Values) b.Focusable = false; });
        Assert.Null(Focused(p));
        Press(p, InputAction.Submit);
        Assert.Empty(p.Clicks);
    }

    [Fact]
    public void A_focused_button_in_a_scroll_view_is_scrolled_into_sight()
    {
        ScrollArea scroll = null!;
        var buttons = new List<UiButton>();
        var runtime = Harness.Load(s =>
        {
            var vista = Node(s, "Vista", null, new Vector2(100, 100), new Vector2(400, 300));
            scroll = vista.AddComponent<ScrollArea>();
            scroll.ContentHeight = 1000;
            var contenido = Node(s, "Contenido", vista, Vector2.Zero, new Vector2(400, 1000));
            for (int i = 0; i < 10; i++)
            {
                var fila = Node(s, "Fila" + i, contenido, new Vector2(0, i * 100), new Vector2(400, 100));
                var b = Node(s, "B" + i, fila, new Vector2(250, 10), new Vector2(120, 80)).AddComponent<UiButton>();
                buttons.Add(b);
            }
        });
        runtime.Step();
        Assert.Same(buttons[0], runtime.Scene().Ui.Focused);
        Assert.Equal(0f, scroll.Offset);
        for (int i = 0; i < 5; i++)
        {
            runtime.Input.PressAction(InputAction.Down);
            runtime.Step();
        }
        Assert.Same(buttons[5], runtime.Scene().Ui.Focused);
        // Row 5 spans 500..600 of the content: shown whole at the bottom of the 300-pixel view.
        Assert.Equal(300f, scroll.Offset);
    }

    [Fact]
    public void With_nothing_further_down_the_arrows_scroll_an_uncovered_view()
    {
        ScrollArea scroll = null!;
        var runtime = Harness.Load(s =>
        {
            var vista = Node(s, "Vista", null, new Vector2(100, 100), new Vector2(400, 300));
            scroll = vista.AddComponent<ScrollArea>();
            scroll.ContentHeight = 1000;
            scroll.WheelStep = 100;
            Node(s, "Contenido", vista, Vector2.Zero, new Vector2(400, 1000));
            Node(s, "Cerrar", null, new Vector2(100, 500), new Vector2(200, 100)).AddComponent<UiButton>();
        });
        runtime.Step();
        for (int i = 0; i < 3; i++)
        {
            runtime.Input.PressAction(InputAction.Down);
            runtime.Step();
        }
        Assert.Equal(300f, scroll.Offset);
        runtime.Input.PressAction(InputAction.Up);
        runtime.Step();
        Assert.Equal(200f, scroll.Offset);
        Assert.Equal("Cerrar", runtime.Scene().Ui.Focused!.Entity.Name);
    }

    [Fact]
    public void A_button_that_takes_the_focus_by_itself_is_scrolled_into_sight_too()
    {
        ScrollArea scroll = null!;
        var runtime = Harness.Load(s =>
        {
            var vista = Node(s, "Vista", null, new Vector2(100, 100), new Vector2(400, 300));
            scroll = vista.AddComponent<ScrollArea>();
            scroll.ContentHeight = 1000;
            var contenido = Node(s, "Contenido", vista, Vector2.Zero, new Vector2(400, 1000));
            var fila = Node(s, "Fila", contenido, new Vector2(0, 700), new Vector2(400, 100));
            Node(s, "B", fila, new Vector2(250, 10), new Vector2(120, 80)).AddComponent<UiButton>();
        });
        runtime.Step();
        Assert.Equal("B", runtime.Scene().Ui.Focused!.Entity.Name);
        Assert.Equal(500f, scroll.Offset);
    }
}
