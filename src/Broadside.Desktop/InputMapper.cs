using Broadside.Desktop.Platform;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Broadside.Desktop;

/// <summary>Turns the keyboard, mouse, touch and the first gamepad into the engine's input, once per frame.</summary>
public sealed class InputMapper
{
    /// <summary>Stick pushes shorter than this read as no push; longer ones are rescaled to start from zero.</summary>
    public const float StickDeadZone = 0.15f;

    private int _lastWheel;
    private bool _pointerWasDown;
    private bool _wheelKnown;
    private readonly bool[] _held = new bool[256];
    // Keys used up by something else (the answer to a rebinding): no action of theirs until they are released.
    private readonly bool[] _swallowed = new bool[256];
    private bool _toggleQueued;
    // An Enter pressed with Alt switches the screen mode and is no Confirm until it is released (even if Alt goes first).
    private bool _enterIsToggle;
    private bool _fireQueued, _backQueued, _confirmQueued;
    // Menu focus: presses remembered until the next frame, like the actions above.
    private readonly bool[] _navQueued = new bool[Input.ActionCount];
    private GamePadState _lastPad;
    private NVector2 _lastStickDir;

    /// <summary>A stick push past this reads as one step of the menu focus; it must come back under half of it first.</summary>
    public const float StickStep = 0.6f;

    /// <summary>Set during <see cref="Update"/> when F11 or Alt+Enter was pressed since the last frame.</summary>
    public bool ToggleFullScreen { get; private set; }

    private bool Held(Keys k) => (uint)k < (uint)_held.Length && _held[(int)k];

    /// <summary>The key of each bound action (up, down, left, right, fire, pause, confirm); the player can change them.</summary>
    public Keys[] Bindings { get; set; } = (Keys[])Platform.DesktopSettings.DefaultKeys.Clone();

    private Keys Key(BoundAction a) => Bindings[(int)a];

    /// <summary>
    /// A key went down (window event). Presses are remembered until the next frame, so a tap shorter than a frame
    /// still counts once; auto-repeat is ignored.
    /// </summary>
    public void OnKeyDown(Keys key)
    {
        if ((uint)key >= (uint)_held.Length || _held[(int)key]) return;
        _held[(int)key] = true;
        bool alt = Held(Keys.LeftAlt) || Held(Keys.RightAlt);
        if (key == Keys.F11) _toggleQueued = true;
        else if (key == Keys.Enter && alt) { _toggleQueued = true; _enterIsToggle = true; }
        else
        {
            // The bound keys (the player may change them), then the fixed menu keys.
            if (key == Key(BoundAction.Confirm)) { _confirmQueued = true; _navQueued[(int)InputAction.Submit] = true; }
            if (key == Key(BoundAction.Fire)) _fireQueued = true;
            if (key == Key(BoundAction.Pause)) _backQueued = true;
            switch (key)
            {
                case Keys.Up: _navQueued[(int)InputAction.Up] = true; break;
                case Keys.Down: _navQueued[(int)InputAction.Down] = true; break;
                case Keys.Left: _navQueued[(int)InputAction.Left] = true; break;
                case Keys.Right: _navQueued[(int)InputAction.Right] = true; break;
                case Keys.Tab:
                    bool shift = Held(Keys.LeftShift) || Held(Keys.RightShift);
                    _navQueued[(int)(shift ? InputAction.Previous : InputAction.Next)] = true;
                    break;
            }
        }
    }

    /// <summary>
    /// A key went down and was used up by something else (the options panel took it as a new binding): it is no
    /// press, and no action reads it as held, until it is released.
    /// </summary>
    public void Swallow(Keys key)
    {
        if ((uint)key >= (uint)_held.Length) return;
        _held[(int)key] = true;
        _swallowed[(int)key] = true;
    }

    private bool IsDown(in KeyboardState k, Keys key) => k.IsKeyDown(key) && !((uint)key < (uint)_swallowed.Length && _swallowed[(int)key]);

    public void OnKeyUp(Keys key)
    {
        if ((uint)key < (uint)_held.Length) _held[(int)key] = _swallowed[(int)key] = false;
        if (key == Keys.Enter) _enterIsToggle = false;
    }

    /// <param name="letterbox">Where the canvas sits in the back buffer.</param>
    /// <param name="pixelScaleX">Back-buffer pixels per window pixel (mouse coordinates are window pixels).</param>
    public void Update(Input input, in Letterbox letterbox, float pixelScaleX, float pixelScaleY, int clicksSinceLastFrame)
        => Apply(input, letterbox, pixelScaleX, pixelScaleY, clicksSinceLastFrame,
            Keyboard.GetState(), Mouse.GetState(), GamePad.GetState(0, GamePadDeadZone.None), TouchPanel.GetState());

    /// <summary>The mapping of <see cref="Update"/> from device states already read (tests give their own).</summary>
    public void Apply(Input input, in Letterbox letterbox, float pixelScaleX, float pixelScaleY, int clicksSinceLastFrame,
        in KeyboardState keys, in MouseState mouse, in GamePadState pad, in TouchCollection touches)
    {
        bool padOn = pad.IsConnected;

        // Pointer: the first touch when there is one, else the mouse.
        NVector2 pointer;
        bool down;
        if (touches.Count > 0)
        {
            var t = touches[0];
            pointer = letterbox.ToCanvas(t.Position.X, t.Position.Y);
            down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
        }
        else
        {
            // SDL's own events first: MonoGame's polled state can lag or miss synthetic and remote pointers.
            int mx = mouse.X, my = mouse.Y;
            if (SdlClickWatch.TryPosition(out int ex, out int ey)) (mx, my) = (ex, ey);
            // A press since the last frame is seen where it happened; the drag after it shows from the next frame.
            if (clicksSinceLastFrame > 0 && !_pointerWasDown && SdlClickWatch.TryPressPosition(out int px, out int py)) (mx, my) = (px, py);
            SdlClickWatch.ForgetPressPosition();
            pointer = letterbox.ToCanvas(mx * pixelScaleX, my * pixelScaleY);
            // A click that began and ended since the last frame is shown as held for this one frame.
            down = mouse.LeftButton == ButtonState.Pressed || SdlClickWatch.LeftHeld || clicksSinceLastFrame > 0;
            _pointerWasDown = down;
        }
        input.SetPointer(pointer, down);

        // Wheel: MonoGame reports a running total of 120 per notch.
        if (_wheelKnown && mouse.ScrollWheelValue != _lastWheel) input.AddScroll((mouse.ScrollWheelValue - _lastWheel) / 120f);
        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        // Movement: keys give a full push; the larger of keys and stick wins.
        // The bound keys, and the arrows always.
        var keyAxis = new NVector2(
            (Down(keys, Key(BoundAction.Right), Keys.Right) ? 1f : 0f) - (Down(keys, Key(BoundAction.Left), Keys.Left) ? 1f : 0f),
            (Down(keys, Key(BoundAction.Up), Keys.Up) ? 1f : 0f) - (Down(keys, Key(BoundAction.Down), Keys.Down) ? 1f : 0f));

        var stick = padOn ? ApplyDeadZone(new NVector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y)) : NVector2.Zero;
        input.SetMoveAxis(stick.LengthSquared() > keyAxis.LengthSquared() ? stick : keyAxis);

        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        bool enter = IsDown(keys, Key(BoundAction.Confirm));
        if (_fireQueued) input.PressAction(InputAction.Fire);
        if (_backQueued) input.PressAction(InputAction.Back);
        if (_confirmQueued) input.PressAction(InputAction.Confirm);
        _fireQueued = _backQueued = _confirmQueued = false;
        input.SetAction(InputAction.Fire, IsDown(keys, Key(BoundAction.Fire)) || (padOn && pad.Buttons.A == ButtonState.Pressed));
        input.SetAction(InputAction.Back, IsDown(keys, Key(BoundAction.Pause))
            || (padOn && (pad.Buttons.Back == ButtonState.Pressed || pad.Buttons.B == ButtonState.Pressed)));
        input.SetAction(InputAction.Confirm, (enter && !alt && !_enterIsToggle) || (padOn && pad.Buttons.Start == ButtonState.Pressed));

        // Menu focus: arrows, Tab, Enter; the d-pad, a push of the left stick and A.
        if (padOn)
        {
            if (Went(pad.DPad.Up, _lastPad.DPad.Up)) _navQueued[(int)InputAction.Up] = true;
            if (Went(pad.DPad.Down, _lastPad.DPad.Down)) _navQueued[(int)InputAction.Down] = true;
            if (Went(pad.DPad.Left, _lastPad.DPad.Left)) _navQueued[(int)InputAction.Left] = true;
            if (Went(pad.DPad.Right, _lastPad.DPad.Right)) _navQueued[(int)InputAction.Right] = true;
            if (Went(pad.Buttons.A, _lastPad.Buttons.A)) _navQueued[(int)InputAction.Submit] = true;
            var dir = StickDirection(new NVector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y), _lastStickDir);
            if (dir != _lastStickDir && dir != NVector2.Zero)
            {
                if (dir.X > 0) _navQueued[(int)InputAction.Right] = true;
                else if (dir.X < 0) _navQueued[(int)InputAction.Left] = true;
                else if (dir.Y > 0) _navQueued[(int)InputAction.Up] = true;
                else _navQueued[(int)InputAction.Down] = true;
            }
            _lastStickDir = dir;
            _lastPad = pad;
        }
        else
        {
            _lastPad = default;
            _lastStickDir = NVector2.Zero;
        }
        for (int a = (int)InputAction.Up; a < _navQueued.Length; a++)
        {
            if (_navQueued[a]) input.PressAction((InputAction)a);
            _navQueued[a] = false;
        }
        input.SetAction(InputAction.Submit, (enter && !alt && !_enterIsToggle) || (padOn && pad.Buttons.A == ButtonState.Pressed));

        ToggleFullScreen = _toggleQueued;
        _toggleQueued = false;
    }

    private bool Down(in KeyboardState k, Keys a, Keys b) => IsDown(k, a) || IsDown(k, b);

    private static bool Went(ButtonState now, ButtonState before) => now == ButtonState.Pressed && before != ButtonState.Pressed;

    /// <summary>
    /// The stick as one of four steps (x or y of ±1) once pushed past <see cref="StickStep"/> along its main axis; it
    /// keeps its last step until it falls back under half of that, so a push held near the threshold steps once.
    /// </summary>
    public static NVector2 StickDirection(NVector2 stick, NVector2 last)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (last != NVector2.Zero && MathF.Max(ax, ay) >= StickStep * 0.5f) return last;
        if (MathF.Max(ax, ay) < StickStep) return NVector2.Zero;
        return ax >= ay ? new NVector2(MathF.Sign(stick.X), 0) : new NVector2(0, MathF.Sign(stick.Y));
    }

    /// <summary>A radial dead zone: below it nothing, above it the push is rescaled so it starts from zero, at most 1.</summary>
    public static NVector2 ApplyDeadZone(NVector2 stick)
    {
        float len = stick.Length();
        if (len <= StickDeadZone) return NVector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return stick / len * scaled;
    }
}
