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
    private bool _toggleQueued;
    // An Enter pressed with Alt switches the screen mode and is no Confirm until it is released (even if Alt goes first).
    private bool _enterIsToggle;
    private bool _fireQueued, _backQueued, _confirmQueued;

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
        else if (key == Key(BoundAction.Confirm)) _confirmQueued = true;
        else if (key == Key(BoundAction.Fire)) _fireQueued = true;
        else if (key == Key(BoundAction.Pause)) _backQueued = true;
    }

    public void OnKeyUp(Keys key)
    {
        if ((uint)key < (uint)_held.Length) _held[(int)key] = false;
        if (key == Keys.Enter) _enterIsToggle = false;
    }

    /// <param name="letterbox">Where the canvas sits in the back buffer.</param>
    /// <param name="pixelScaleX">Back-buffer pixels per window pixel (mouse coordinates are window pixels).</param>
    public void Update(Input input, in Letterbox letterbox, float pixelScaleX, float pixelScaleY, int clicksSinceLastFrame)
    {
        var keys = Keyboard.GetState();
        var mouse = Mouse.GetState();
        var pad = GamePad.GetState(0, GamePadDeadZone.None);
        bool padOn = pad.IsConnected;

        // Pointer: the first touch when there is one, else the mouse.
        NVector2 pointer;
        bool down;
        var touches = TouchPanel.GetState();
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
        bool enter = keys.IsKeyDown(Key(BoundAction.Confirm));
        if (_fireQueued) input.PressAction(InputAction.Fire);
        if (_backQueued) input.PressAction(InputAction.Back);
        if (_confirmQueued) input.PressAction(InputAction.Confirm);
        _fireQueued = _backQueued = _confirmQueued = false;
        input.SetAction(InputAction.Fire, keys.IsKeyDown(Key(BoundAction.Fire)) || (padOn && pad.Buttons.A == ButtonState.Pressed));
        input.SetAction(InputAction.Back, keys.IsKeyDown(Key(BoundAction.Pause)) || (padOn && pad.Buttons.Back == ButtonState.Pressed));
        input.SetAction(InputAction.Confirm, (enter && !alt && !_enterIsToggle) || (padOn && pad.Buttons.Start == ButtonState.Pressed));

        ToggleFullScreen = _toggleQueued;
        _toggleQueued = false;
    }

    private static bool Down(in KeyboardState k, Keys a, Keys b) => k.IsKeyDown(a) || k.IsKeyDown(b);

    /// <summary>A radial dead zone: below it nothing, above it the push is rescaled so it starts from zero, at most 1.</summary>
    public static NVector2 ApplyDeadZone(NVector2 stick)
    {
        float len = stick.Length();
        if (len <= StickDeadZone) return NVector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return stick / len * scaled;
    }
}
