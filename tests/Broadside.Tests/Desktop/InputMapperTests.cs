/*
 * Feeds made-up keyboard, mouse, touch and gamepad states through an InputMapper and checks what
 * Input reports for them. Key events go to the mapper through OnKeyDown and OnKeyUp, then Apply
 * maps the states of one frame into the Input, and BeginFrame comes before Input is read. Events
 * and states are separate sources: a press can come from an event alone, while holding comes from
 * the state. Tests of a single frame use the Frame helper. Tests over several frames keep one
 * Input and one mapper, because presses, the wheel total and the screen mode request depend on
 * what came before.
 */
using Broadside.Desktop;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Xunit;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Broadside.Tests.Desktop;

/// <summary>Keys, mouse, touch and a gamepad into the engine's joystick axes, actions and pointer.</summary>
public class InputMapperTests
{
    /// <summary>
    /// This has the canvas's own 16:9 shape, so there are no bars and one window pixel is 1.5
    /// canvas pixels.
    /// </summary>
    private static readonly Letterbox Window = new(1280, 720);
    /// <summary>
    /// The arguments are x, y, the wheel total, then the left, middle, right and two extra buttons.
    /// With no touch either, the pointer is up.
    /// </summary>
    private static readonly MouseState NoMouse = new(0, 0, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released,
        ButtonState.Released, ButtonState.Released);
    /// <summary>
    /// With no touch locations the mouse decides the pointer.
    /// </summary>
    private static readonly TouchCollection NoTouch = new(Array.Empty<TouchLocation>());

    /// <summary>
    /// Only the left stick and the buttons vary; the right stick, triggers and d-pad stay at rest.
    /// Positive y is up, as in MoveAxis.
    /// </summary>
    private static GamePadState Pad(float x, float y, Buttons buttons = 0)
        => new(new GamePadThumbSticks(new XVector2(x, y), XVector2.Zero), new GamePadTriggers(0, 0), new GamePadButtons(buttons), new GamePadDPad());

    /// <summary>
    /// An empty string gives no keys, and "W D" gives two. Enum.Parse throws on a name that Keys
    /// does not have, so a misspelt row fails instead of testing nothing.
    /// </summary>
    private static Keys[] KeysOf(string names)
        => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Keys>).ToArray();

    /// <summary>One frame of input: the held keys go down as window events, then the frame is mapped and begun.</summary>
    private static (Input Input, InputMapper Mapper) Frame(string held, GamePadState? pad = null, MouseState? mouse = null,
        TouchCollection? touch = null, int clicks = 0, Letterbox? box = null, float scale = 1f, Keys[]? bindings = null)
    {
        // A fresh Input and mapper per call mean nothing carries over from another frame. A test
        // about holding or repeating has to build its own pair.
        var input = new Input();
        var mapper = new InputMapper();
        // Bindings go in before the first key event, so the events and the mapping both work with
        // the same keys.
        if (bindings != null) mapper.Bindings = bindings;
        var keys = KeysOf(held);
        foreach (var k in keys) mapper.OnKeyDown(k);
        // The held keys are passed again as a keyboard state: the events above tell of the
        // presses, this state tells what is still down. The scale is used for both axes.
        mapper.Apply(input, box ?? Window, scale, scale, clicks, new KeyboardState(keys), mouse ?? NoMouse, pad ?? GamePadState.Default,
            touch ?? NoTouch);
        // Input is read after BeginFrame, so the helper ends with it and callers can assert
        // straight away.
        input.BeginFrame();
        return (input, mapper);
    }

    /// <summary>
    /// Directions add up first and the result is kept to length 1: W and D give (1, 1), which
    /// becomes 1/√2 = 0.70711 on each axis. Opposite keys cancel, also across the two key sets, as
    /// with A and Right. W and Up together are still one push of 1, not 2.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("W", 0f, 1f)]
    [InlineData("Up", 0f, 1f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("Down", 0f, -1f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("Left", -1f, 0f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("Right", 1f, 0f)]
    [InlineData("W D", 0.70711f, 0.70711f)]
    [InlineData("Down Left", -0.70711f, -0.70711f)]
    [InlineData("W S", 0f, 0f)]
    [InlineData("A Right", 0f, 0f)]
    [InlineData("W Up", 0f, 1f)]
    [InlineData("Space Q", 0f, 0f)]
    public void Keys_push_the_joystick_to_its_rim(string held, float x, float y)
    {
        var (input, _) = Frame(held);
        Assert.Equal(x, input.MoveAxis.X, 4);
        Assert.Equal(y, input.MoveAxis.Y, 4);
    }

    /// <summary>
    /// The dead zone works on the length of the push, not on each axis. (0.1, 0.1) has length
    /// 0.141, under 0.15, and gives nothing. (-0.6, 0.8) has length 1 and comes through unchanged;
    /// rescaled by axis, -0.6 would have become -0.529.
    /// </summary>
    [Theory]
    // Below the dead zone: nothing.
    [InlineData("", 0.1f, 0.1f, 0f, 0f)]
    [InlineData("", 0f, -0.15f, 0f, 0f)]
    // Above it, rescaled from zero: 0.5 is (0.5 - 0.15) / 0.85 of a push.
    [InlineData("", 0.5f, 0f, 0.41176f, 0f)]
    [InlineData("", 0f, 1f, 0f, 1f)]
    [InlineData("", -0.6f, 0.8f, -0.6f, 0.8f)]
    // Keys give a full push, so they win over a partial stick and tie (and win) against a full one.
    [InlineData("W", 0.5f, 0f, 0f, 1f)]
    [InlineData("W", 1f, 0f, 0f, 1f)]
    [InlineData("D", 0.1f, 0.1f, 1f, 0f)]
    public void The_left_stick_pushes_the_joystick_past_a_dead_zone(string held, float sx, float sy, float x, float y)
    {
        // Keys and stick arrive in the same frame, so the rows with a key show which one wins; the
        // two are not summed.
        var (input, _) = Frame(held, Pad(sx, sy));
        Assert.Equal(x, input.MoveAxis.X, 4);
        Assert.Equal(y, input.MoveAxis.Y, 4);
    }

    /// <summary>
    /// The zero Buttons value means no gamepad button, so those rows test the keyboard alone.
    /// </summary>
    [Theory]
    [InlineData("Space", (Buttons)0, true, false, false)]
    [InlineData("Escape", (Buttons)0, false, true, false)]
    [InlineData("Enter", (Buttons)0, false, false, true)]
    [InlineData("", Buttons.A, true, false, false)]
    [InlineData("", Buttons.Back, false, true, false)]
    [InlineData("", Buttons.Start, false, false, true)]
    // B is a second back button: it closes the panel on top.
    [InlineData("", Buttons.B, false, true, false)]
    [InlineData("W A S D", (Buttons)0, false, false, false)]
    // Alt+Enter switches the screen mode and is no confirm.
    [InlineData("LeftAlt Enter", (Buttons)0, false, false, false)]
    [InlineData("RightAlt Enter", (Buttons)0, false, false, false)]
    public void Keys_and_buttons_hold_and_press_fire_back_and_confirm(string held, Buttons buttons, bool fire, bool back, bool confirm)
    {
        var (input, _) = Frame(held, Pad(0, 0, buttons));
        // Comparing the three actions as one tuple also catches a key that sets off a second
        // action besides its own.
        Assert.Equal((fire, back, confirm), (input.IsDown(InputAction.Fire), input.IsDown(InputAction.Back), input.IsDown(InputAction.Confirm)));
        // On the first frame of a hold the action is both down and pressed.
        Assert.Equal((fire, back, confirm),
            (input.WasPressed(InputAction.Fire), input.WasPressed(InputAction.Back), input.WasPressed(InputAction.Confirm)));
    }

    // Up I, down K, left J, right L, fire F, pause P, confirm Y: the rebound keys act, the keys they replaced do not,
    // and the arrows still steer.
    private static readonly Keys[] Rebound = { Keys.I, Keys.K, Keys.J, Keys.L, Keys.F, Keys.P, Keys.Y };

    /// <summary>
    /// The W A S D row gives no movement because their places are taken, while Up and Left steer
    /// without being in the array. Escape gives no Back once P has that place.
    /// </summary>
    [Theory]
    [InlineData("P", 0f, 0f, false, true, false)]
    [InlineData("Escape", 0f, 0f, false, false, false)]
    [InlineData("F", 0f, 0f, true, false, false)]
    [InlineData("Space", 0f, 0f, false, false, false)]
    [InlineData("Y", 0f, 0f, false, false, true)]
    [InlineData("Enter", 0f, 0f, false, false, false)]
    [InlineData("I", 0f, 1f, false, false, false)]
    [InlineData("K", 0f, -1f, false, false, false)]
    [InlineData("J", -1f, 0f, false, false, false)]
    [InlineData("L", 1f, 0f, false, false, false)]
    [InlineData("W A S D", 0f, 0f, false, false, false)]
    [InlineData("Up", 0f, 1f, false, false, false)]
    [InlineData("Left", -1f, 0f, false, false, false)]
    public void Rebound_keys_take_over_their_actions_from_the_defaults(string held, float x, float y, bool fire, bool back, bool confirm)
    {
        // The array is shared by the rows, so the mapper gets a clone and cannot change it for the
        // next case.
        var (input, _) = Frame(held, bindings: (Keys[])Rebound.Clone());
        // No rounding is needed here: these rows hold one direction at most, which gives exactly
        // 0, 1 or -1.
        Assert.Equal((x, y), (input.MoveAxis.X, input.MoveAxis.Y));
        Assert.Equal((fire, back, confirm), (input.IsDown(InputAction.Fire), input.IsDown(InputAction.Back), input.IsDown(InputAction.Confirm)));
        Assert.Equal((fire, back, confirm),
            (input.WasPressed(InputAction.Fire), input.WasPressed(InputAction.Back), input.WasPressed(InputAction.Confirm)));
        // The menu's Submit follows the rebound confirm key: Y sets it off, and Enter no longer
        // does.
        Assert.Equal(confirm, input.WasPressed(InputAction.Submit));
    }

    [Theory]
    [InlineData("F11", true)]
    [InlineData("LeftAlt Enter", true)]
    [InlineData("Enter", false)]
    [InlineData("LeftAlt", false)]
    public void F11_and_alt_enter_ask_for_the_other_screen_mode_once(string held, bool toggle)
    {
        var (input, mapper) = Frame(held);
        // The request is read from the mapper itself, not from Input, and describes the latest
        // Apply.
        Assert.Equal(toggle, mapper.ToggleFullScreen);
        // Held on, it does not ask again.
        var keys = KeysOf(held);
        // The same keys are still down but no new key event came in, so this Apply has to clear
        // the request. Otherwise a held F11 would switch the mode on each frame.
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(keys), NoMouse, GamePadState.Default, NoTouch);
        Assert.False(mapper.ToggleFullScreen);
    }

    [Theory]
    [InlineData(Keys.Space, InputAction.Fire)]
    [InlineData(Keys.Escape, InputAction.Back)]
    [InlineData(Keys.Enter, InputAction.Confirm)]
    public void A_tap_shorter_than_a_frame_still_counts_once(Keys key, InputAction action)
    {
        var input = new Input();
        var mapper = new InputMapper();
        // Both events arrive before the first Apply, so the only trace of the tap is what the
        // mapper remembered from OnKeyDown.
        mapper.OnKeyDown(key);
        mapper.OnKeyUp(key);
        // By the time the frame reads the keyboard the key is up again.
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(), NoMouse, GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.True(input.WasPressed(action));
        // Down follows the keyboard state, which is already empty, so the action counts as pressed
        // without being held.
        Assert.False(input.IsDown(action));
        // The remembered press is used up by the first frame; a second frame without events must
        // not report it again.
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(), NoMouse, GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.False(input.WasPressed(action));
    }

    [Fact]
    public void Enter_held_from_an_alt_enter_stays_no_confirm_after_alt_is_let_go()
    {
        var input = new Input();
        var mapper = new InputMapper();
        mapper.OnKeyDown(Keys.LeftAlt);
        mapper.OnKeyDown(Keys.Enter);
        // Alt is up before the frame is mapped, so the keyboard state below shows a plain Enter.
        // Only the order of the events tells that this Enter belonged to Alt.
        mapper.OnKeyUp(Keys.LeftAlt);
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(Keys.Enter), NoMouse, GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.False(input.IsDown(InputAction.Confirm));
        Assert.False(input.WasPressed(InputAction.Confirm));
        // Let go and pressed again, it confirms.
        mapper.OnKeyUp(Keys.Enter);
        // The key-up just before ends the Alt+Enter hold, so this press counts as a new one.
        mapper.OnKeyDown(Keys.Enter);
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(Keys.Enter), NoMouse, GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.True(input.IsDown(InputAction.Confirm));
    }

    /// <summary>
    /// The position is in window pixels and the wheel is a running total, not a change since the
    /// last frame.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool left, int wheel = 0)
        => new(x, y, wheel, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// The position is scaled to back buffer pixels, moved by the bar and then stretched to the
    /// canvas. With scale 2, x 320 becomes 640, and 640 * 1920 / 2560 = 480. In the 1001 wide
    /// window the left bar is 100 and the canvas 800 wide, so x 500 becomes (500 - 100) * 1920 /
    /// 800 = 960.
    /// </summary>
    [Theory]
    // 1280 x 720 window.
    [InlineData(1280, 720, 1f, 640, 360, false, 0, 960f, 540f, false)]
    [InlineData(1280, 720, 1f, 0, 0, true, 0, 0f, 0f, true)]
    // A click that came and went between two frames shows as held for one frame.
    [InlineData(1280, 720, 1f, 1000, 700, false, 1, 1500f, 1050f, true)]
    // 1280 x 1024: the bar above is 152 rows.
    [InlineData(1280, 1024, 1f, 640, 152, true, 0, 960f, 0f, true)]
    // A back buffer of twice the window's pixels.
    [InlineData(2560, 1440, 2f, 320, 180, false, 0, 480f, 270f, false)]
    // An odd window with bars left and right.
    [InlineData(1001, 450, 1f, 500, 225, false, 0, 960f, 540f, false)]
    public void The_mouse_points_at_the_canvas_pixel_under_it(int backW, int backH, float scale, int mx, int my, bool left, int clicks,
        float cx, float cy, bool down)
    {
        var (input, _) = Frame("", mouse: Mouse(mx, my, left), clicks: clicks, box: new Letterbox(backW, backH), scale: scale);
        Assert.Equal(cx, input.PointerPosition.X, 2);
        Assert.Equal(cy, input.PointerPosition.Y, 2);
        Assert.Equal(down, input.PointerDown);
    }

    [Fact]
    public void A_touch_wins_over_the_mouse_and_lifting_it_lets_go()
    {
        // The touch lands at 320 * 1.5 = 480 and 180 * 1.5 = 270. The mouse would have given
        // (1500, 150), so the numbers show which one was used.
        var touch = new TouchCollection(new[] { new TouchLocation(1, TouchLocationState.Pressed, new XVector2(320, 180)) });
        var (input, _) = Frame("", mouse: Mouse(1000, 100, false), touch: touch);
        Assert.Equal(480f, input.PointerPosition.X, 2);
        Assert.Equal(270f, input.PointerPosition.Y, 2);
        Assert.True(input.PointerDown);
        // The left mouse button is held in this second frame, yet the pointer is up: a touch being
        // released still takes precedence over the mouse.
        var lifted = new TouchCollection(new[] { new TouchLocation(1, TouchLocationState.Released, new XVector2(320, 180)) });
        (input, _) = Frame("", mouse: Mouse(1000, 100, true), touch: lifted);
        Assert.False(input.PointerDown);
    }

    [Fact]
    public void The_wheel_turns_into_notches_from_the_second_frame_on()
    {
        var input = new Input();
        var mapper = new InputMapper();
        // The first reading only sets where the running total starts.
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(), Mouse(0, 0, false, 360), GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.Equal(0f, input.ScrollDelta);
        // One notch is 120 units of the total: (120 - 360) / 120 = -2. Without the first reading
        // as a base, the 360 would have shown up as three notches.
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(), Mouse(0, 0, false, 120), GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.Equal(-2f, input.ScrollDelta);
    }

    /// <summary>
    /// Enter acts as Submit here with the default bindings, as well as being the confirm key.
    /// </summary>
    [Theory]
    [InlineData(Keys.Up, InputAction.Up)]
    [InlineData(Keys.Down, InputAction.Down)]
    [InlineData(Keys.Left, InputAction.Left)]
    [InlineData(Keys.Right, InputAction.Right)]
    [InlineData(Keys.Tab, InputAction.Next)]
    [InlineData(Keys.Enter, InputAction.Submit)]
    public void Arrows_Tab_and_Enter_step_and_press_the_menu_focus_once_per_key_press(Keys key, InputAction action)
    {
        var input = new Input();
        var mapper = new InputMapper();
        mapper.OnKeyDown(key);
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(key), NoMouse, GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.True(input.WasPressed(action));
        // Held, or repeated by the keyboard, it does not step again.
        mapper.OnKeyDown(key);
        // No OnKeyUp came between the two OnKeyDown calls, which is how a keyboard repeat looks.
        // The second call therefore must not count as a new press.
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(key), NoMouse, GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.False(input.WasPressed(action));
    }

    [Fact]
    public void Shift_Tab_goes_back()
    {
        var input = new Input();
        var mapper = new InputMapper();
        // Shift goes down before Tab and is in the keyboard state too, so it is held by both
        // accounts when Tab arrives.
        mapper.OnKeyDown(Keys.LeftShift);
        mapper.OnKeyDown(Keys.Tab);
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(Keys.LeftShift, Keys.Tab), NoMouse, GamePadState.Default, NoTouch);
        input.BeginFrame();
        Assert.True(input.WasPressed(InputAction.Previous));
        // Shift+Tab has to replace the forward step, not add to it, or the focus would move back
        // and forth in one frame.
        Assert.False(input.WasPressed(InputAction.Next));
    }

    [Theory]
    [InlineData(Buttons.DPadUp, InputAction.Up)]
    [InlineData(Buttons.DPadRight, InputAction.Right)]
    [InlineData(Buttons.A, InputAction.Submit)]
    public void The_d_pad_and_A_step_and_press_the_menu_focus_once_per_press(Buttons button, InputAction action)
    {
        var input = new Input();
        var mapper = new InputMapper();
        // The d-pad has its own structure, with the order up, down, left, right. For the A row it
        // stays released and only the button is set.
        var pad = new GamePadState(new GamePadThumbSticks(), new GamePadTriggers(0, 0), new GamePadButtons(button),
            new GamePadDPad(button == Buttons.DPadUp ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released,
                ButtonState.Released, button == Buttons.DPadRight ? ButtonState.Pressed : ButtonState.Released));
        // A gamepad sends no events here, so the press has to come from the state alone.
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(), NoMouse, pad, NoTouch);
        input.BeginFrame();
        Assert.True(input.WasPressed(action));
        // The same pad state again means the button is held. The mapper and Input must be the same
        // ones as before, since fresh ones would take it for a new press.
        mapper.Apply(input, Window, 1f, 1f, 0, new KeyboardState(), NoMouse, pad, NoTouch);
        input.BeginFrame();
        Assert.False(input.WasPressed(action));
    }
}
