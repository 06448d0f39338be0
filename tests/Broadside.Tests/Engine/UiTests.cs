/*
 * Drives the canvas UI through simulated input: buttons, rectangle placement, scroll areas and the
 * joystick. Small scene builders return the runtime with the components under test, and a test
 * sets input, runs steps, then reads clicks, offsets or axes. Input takes effect when a step runs,
 * so the order is set, step, assert. Coordinates are pixels on a 1920 × 1080 canvas with y growing
 * downwards, while the stick's vertical axis is positive upwards.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Xunit;

namespace Broadside.Tests.Engine;

public class UiTests
{
    private static readonly Vector2 Centre = new(960, 540);
    /// <summary>
    /// Misses both the centred button (860 to 1060 across, 490 to 590 down) and the scroll view,
    /// which starts at (760, 390).
    /// </summary>
    private static readonly Vector2 Outside = new(20, 20);

    /// <summary>
    /// Anchor and pivot are nullable because a default argument must be a compile-time constant;
    /// null means the middle, so a call with just a size gives a centred rectangle.
    /// </summary>
    private static RectTransform AddRect(Entity e, Vector2 size, Vector2? anchor = null, Vector2? pivot = null, Vector2 position = default)
    {
        var r = e.AddComponent<RectTransform>();
        r.Size = size;
        r.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.Position = position;
        return r;
    }

    /// <summary>A 200 × 100 button in the middle of the canvas (under a plain panel) that counts its clicks.</summary>
    private static (Runtime Runtime, UiButton Button, Func<int> Clicks) ButtonScene(Action<Scene>? more = null, Action<Scene>? before = null)
    {
        UiButton button = null!;
        int clicks = 0;
        var runtime = Harness.Load(s =>
        {
            // Entities made here come before the button and those from more come after it. That
            // order decides which is drawn on top and so which gets the pointer first.
            before?.Invoke(s);
            var holder = s.Make("Holder");
            AddRect(holder, new Vector2(1920, 1080));
            var e = s.Make("Button", parent: holder);
            AddRect(e, new Vector2(200, 100));
            button = e.AddComponent<UiButton>();
            button.AddListener(() => clicks++);
            more?.Invoke(s);
        });
        // The count is handed out as a function so that tests read its current value, not the zero
        // it had when the scene was built.
        return (runtime, button, () => clicks);
    }

    /// <summary>
    /// The pointer state stays set for all the frames run, so several frames with down true are one
    /// long press.
    /// </summary>
    private static void Pointer(Runtime runtime, Vector2 at, bool down, int frames = 1)
    {
        runtime.Input.SetPointer(at, down);
        runtime.Steps(frames);
    }

    [Theory]
    [InlineData("press and release over it", 1)]
    [InlineData("release outside", 0)]
    [InlineData("press outside, release over it", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("hidden", 0)]
    [InlineData("parent hidden", 0)]
    [InlineData("made not interactable while pressed", 0)]
    [InlineData("hidden while pressed", 0)]
    public void A_button_clicks_once_for_a_press_and_release_over_it_while_shown_and_interactable(string scenario, int expected)
    {
        var (runtime, button, clicks) = ButtonScene();
        runtime.Step();
        if (scenario == "not interactable") button.Interactable = false;
        if (scenario == "hidden") button.Entity.SetActive(false);
        if (scenario == "parent hidden") button.Transform.Parent!.Entity.SetActive(false);

        // Three frames down and three up also show that a held press counts as one click, not one
        // per frame.
        Pointer(runtime, scenario.StartsWith("press outside") ? Outside : Centre, down: true, frames: 3);
        // These changes fall between press and release: the press landed on a working button, yet
        // the release must not click it.
        if (scenario == "made not interactable while pressed") button.Interactable = false;
        if (scenario == "hidden while pressed") button.Entity.SetActive(false);
        Pointer(runtime, scenario == "release outside" ? Outside : Centre, down: false, frames: 3);

        Assert.Equal(expected, clicks());
    }

    [Theory]
    [InlineData(true, true, true, 0)]
    [InlineData(true, false, true, 1)]
    [InlineData(true, true, false, 1)]
    [InlineData(false, true, true, 1)]
    public void A_pointer_catching_panel_drawn_over_a_button_keeps_the_press_from_it(bool panelAbove, bool blocksPointer, bool imageEnabled, int expected)
    {
        // At 800 × 600 in the middle, the panel covers the whole button, so its place in the
        // drawing order and its two flags decide the outcome.
        void Panel(Scene s)
        {
            var panel = s.Make("Panel");
            AddRect(panel, new Vector2(800, 600));
            var image = panel.AddComponent<UiImage>();
            image.BlocksPointer = blocksPointer;
            image.Enabled = imageEnabled;
        }
        // Made after the button the panel lies above it; made before, it lies beneath and cannot
        // take the press.
        var (runtime, _, clicks) = panelAbove ? ButtonScene(more: Panel) : ButtonScene(before: Panel);

        Pointer(runtime, Centre, down: true);
        Pointer(runtime, Centre, down: false);

        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void A_shortcut_action_clicks_its_shown_button_once()
    {
        var (runtime, button, clicks) = ButtonScene();
        button.Shortcut = InputAction.Fire;

        // One PressAction followed by three steps must give one click: the press does not carry
        // over into later frames.
        runtime.Input.PressAction(InputAction.Fire);
        runtime.Steps(3);
        Assert.Equal(1, clicks());

        // A key held down over several frames is one press.
        runtime.Input.SetAction(InputAction.Fire, true);
        runtime.Steps(3);
        runtime.Input.SetAction(InputAction.Fire, false);
        runtime.Step();
        Assert.Equal(2, clicks());

        runtime.Input.PressAction(InputAction.Back);
        runtime.Step();
        Assert.Equal(2, clicks());

        // Hiding the button silences its shortcut too, so the count stays at 2.
        button.Entity.SetActive(false);
        runtime.Input.PressAction(InputAction.Fire);
        runtime.Step();
        Assert.Equal(2, clicks());
    }

    /// <summary>
    /// Top left = parent's top left + anchor × parent size + position − pivot × own size. In the
    /// second row the anchor point is (500, 350), the position moves it to (490, 330), and taking
    /// off the full 50 × 40 leaves (440, 290).
    /// </summary>
    [Theory]
    // anchor, pivot, position → top left inside a 400 × 300 parent whose top left is (100, 50)
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -20f, 440f, 290f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 275f, 180f)]
    [InlineData(0f, 1f, 0f, 0f, 5f, 5f, 105f, 355f)]
    [InlineData(1f, 0f, 0.5f, 1f, 0f, 30f, 475f, 40f)]
    public void A_rectangle_is_placed_by_anchor_pivot_and_position_inside_its_parent(
        float ax, float ay, float px, float py, float x, float y, float left, float top)
    {
        RectTransform child = null!, parent = null!;
        Harness.Load(s =>
        {
            var p = s.Make("Parent");
            // Anchored and pivoted at the top right: the right edge is at 1920 − 1420 = 500, so
            // the left edge is at 100 and the top at 50.
            parent = AddRect(p, new Vector2(400, 300), anchor: new Vector2(1, 0), pivot: new Vector2(1, 0), position: new Vector2(-1420, 50));
            // A plain entity between the two does not count as a parent rectangle.
            var plain = s.Make("Plain", parent: p);
            var c = s.Make("Child", parent: plain);
            child = AddRect(c, new Vector2(50, 40), new Vector2(ax, ay), new Vector2(px, py), new Vector2(x, y));
        });

        Assert.Equal(new UiRect(100, 50, 400, 300), parent.ScreenRect);
        Assert.Equal(new UiRect(left, top, 50, 40), child.ScreenRect);
    }

    /// <summary>
    /// The content is 1000 high in a view of 300, which leaves 700 to scroll. The item is the top
    /// 100 of the content, at 390 to 490 down the canvas while the offset is zero.
    /// </summary>
    private static (Runtime Runtime, ScrollArea Area, RectTransform Content, Func<int> Clicks) ScrollScene()
    {
        ScrollArea area = null!;
        RectTransform content = null!;
        int clicks = 0;
        var runtime = Harness.Load(s =>
        {
            var view = s.Make("View");
            AddRect(view, new Vector2(400, 300)); // (760, 390) to (1160, 690)
            area = view.AddComponent<ScrollArea>();
            area.ContentHeight = 1000;
            var list = s.Make("Content", parent: view);
            // Pinned to the view's top edge, so the content's top is at 390 minus the offset.
            content = AddRect(list, new Vector2(400, 1000), anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
            var item = s.Make("Item", parent: list);
            AddRect(item, new Vector2(400, 100), anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
            item.AddComponent<UiButton>().AddListener(() => clicks++);
        });
        return (runtime, area, content, () => clicks);
    }

    [Fact]
    public void A_scroll_offset_stays_between_zero_and_the_content_overflow()
    {
        var (_, area, content, _) = ScrollScene();

        area.Offset = 5000;
        Assert.Equal(700f, area.Offset);
        Assert.Equal(390f - 700f, content.ScreenRect.Y);
        area.Offset = -50;
        Assert.Equal(0f, area.Offset);

        // Content shorter than the view has no overflow, so the range shrinks to zero and 100 is
        // held at 0.
        area.ContentHeight = 200;
        area.Offset = 100;
        Assert.Equal(0f, area.Offset);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_area_under_the_pointer()
    {
        var (runtime, area, content, _) = ScrollScene();

        runtime.Input.SetPointer(new Vector2(960, 430), false); // over the first item
        runtime.Input.AddScroll(-1); // one notch down
        runtime.Step();
        Assert.Equal(area.WheelStep, area.Offset);
        Assert.Equal(390f - area.WheelStep, content.ScreenRect.Y);

        // Three notches up from one step down would give minus two steps; the offset stops at
        // zero.
        runtime.Input.AddScroll(3);
        runtime.Step();
        Assert.Equal(0f, area.Offset);

        // A notch down would raise the offset if the area took it, so zero shows the wheel was
        // ignored away from the area.
        runtime.Input.SetPointer(Outside, false);
        runtime.Input.AddScroll(-1);
        runtime.Step();
        Assert.Equal(0f, area.Offset);
    }

    [Fact]
    public void Dragging_a_scroll_area_scrolls_it_instead_of_clicking_the_item_pressed()
    {
        var (runtime, area, _, clicks) = ScrollScene();

        Pointer(runtime, new Vector2(960, 450), down: true);
        // Moving up by 100 scrolls by 100 and carries the item to 290 to 390. The release at 350
        // is therefore still within the item's rectangle, and it is the drag that cancels the
        // click.
        Pointer(runtime, new Vector2(960, 350), down: true);
        Pointer(runtime, new Vector2(960, 350), down: false);

        Assert.Equal(100f, area.Offset);
        Assert.Equal(0, clicks());
    }

    private static (Runtime Runtime, Joystick Stick, RectTransform Knob) StickScene()
    {
        Joystick stick = null!;
        RectTransform knob = null!;
        var runtime = Harness.Load(s =>
        {
            var e = s.Make("Stick");
            AddRect(e, new Vector2(220, 220));
            stick = e.AddComponent<Joystick>();
            stick.Radius = 110;
            var k = s.Make("Knob", parent: e);
            // Centred on the stick, so the knob's Position is its offset from the middle and its
            // length the distance pushed.
            knob = AddRect(k, new Vector2(80, 80));
            stick.Knob = k;
        });
        return (runtime, stick, knob);
    }

    private static void Axes(float h, float v, Joystick stick)
    {
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }

    [Fact]
    public void Dragging_the_stick_gives_axes_up_positive_and_clamped_to_the_rim()
    {
        var (runtime, stick, knob) = StickScene();

        // 55 of the 110 radius gives 0.5. A pointer above the centre has a smaller canvas y, yet
        // gives a positive vertical axis.
        Pointer(runtime, Centre + new Vector2(55, 0), down: true);
        Axes(0.5f, 0f, stick);
        Pointer(runtime, Centre + new Vector2(0, -55), down: true);
        Axes(0f, 0.5f, stick);

        // (300, 300) is about 424 long and is cut to the 110 rim along the same direction, giving
        // 0.70711 on each axis. The point lies outside the stick's rectangle, but the drag begun
        // inside goes on.
        Pointer(runtime, Centre + new Vector2(300, 300), down: true);
        Axes(0.70711f, -0.70711f, stick);
        Assert.True(new Vector2(stick.Horizontal, stick.Vertical).Length() <= 1.00001f);
        Assert.Equal(110f, knob.Position.Length(), 2);
        Assert.True(knob.Position.Y > 0, "the knob should be drawn below the centre (canvas y down)");

        Pointer(runtime, Centre + new Vector2(300, 300), down: false);
        Axes(0f, 0f, stick);
        Assert.Equal(Vector2.Zero, knob.Position);
    }

    /// <summary>
    /// Input longer than 1 is scaled down with its direction kept: (1, 1) becomes (0.70711,
    /// 0.70711) and (0, −3) becomes (0, −1), while (0.5, 0) passes unchanged. Unlike the pointer's
    /// y, the move axis is already positive upwards.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.70711f, 0.70711f)]
    [InlineData(-1f, 1f, -0.70711f, 0.70711f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -3f, 0f, -1f)]
    public void The_move_axis_pushes_the_stick_no_further_than_the_rim(float x, float y, float h, float v)
    {
        var (runtime, stick, _) = StickScene();

        runtime.Input.SetMoveAxis(new Vector2(x, y));
        runtime.Step();
        Axes(h, v, stick);
        // The axis read back from the input after the step has the limited length as well, not the
        // raw one that was set.
        Assert.Equal(new Vector2(h, v).Length(), runtime.Input.MoveAxis.Length(), 4);

        runtime.Input.SetMoveAxis(Vector2.Zero);
        runtime.Step();
        Axes(0f, 0f, stick);
    }
}
