using System.Numerics;

namespace Broadside.Engine;

/// <summary>Actions the host maps from keys and gamepad buttons.</summary>
public enum InputAction
{
    None,
    /// <summary>Space or a gamepad's A button.</summary>
    Fire,
    /// <summary>Escape or a gamepad's Back button (the device's back key).</summary>
    Back,
    /// <summary>Enter or a gamepad's Start button.</summary>
    Confirm,
    /// <summary>Menu focus: the arrow keys, a gamepad's d-pad or a push of its stick.</summary>
    Up,
    Down,
    Left,
    Right,
    /// <summary>Tab and Shift+Tab: the next or the previous button in reading order.</summary>
    Next,
    Previous,
    /// <summary>Presses the focused button: Enter or a gamepad's A button.</summary>
    Submit,
}

/// <summary>
/// Input state as the host reports it before each frame: one pointer in canvas pixels (1920 × 1080, y down),
/// a movement axis from keys or a stick, and actions.
/// </summary>
public sealed class Input
{
    private bool _pointerDown, _pointerWasDown;
    public const int ActionCount = (int)InputAction.Submit + 1;

    private readonly bool[] _actionDown = new bool[ActionCount];
    private readonly bool[] _actionPressed = new bool[ActionCount];
    private readonly bool[] _actionQueued = new bool[ActionCount];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown => _pointerDown;
    public bool PointerPressed => _pointerDown && !_pointerWasDown;
    public bool PointerReleased => !_pointerDown && _pointerWasDown;

    /// <summary>Mouse wheel in notches this frame, positive up.</summary>
    public float ScrollDelta { get; private set; }
    private float _queuedScroll;

    /// <summary>Keys or a stick, each axis in [−1, 1], never longer than 1 (y up).</summary>
    public Vector2 MoveAxis { get; private set; }

    public bool IsDown(InputAction a) => _actionDown[(int)a];

    /// <summary>The action went down during the frame being run (and nothing has taken the press yet).</summary>
    public bool WasPressed(InputAction a) => _actionPressed[(int)a];

    /// <summary>Takes the press for the rest of the frame: a button that answered it leaves nothing for the rest.</summary>
    public void Consume(InputAction a) => _actionPressed[(int)a] = false;

    // Host side ------------------------------------------------------------------

    public void SetPointer(Vector2 canvasPosition, bool down)
    {
        PointerPosition = canvasPosition;
        _pointerDown = down;
    }

    public void AddScroll(float notches) => _queuedScroll += notches;

    /// <summary>Sets the movement axis; a push longer than 1 (a diagonal of two keys) is brought back to the rim.</summary>
    public void SetMoveAxis(Vector2 axis)
    {
        axis = new Vector2(Math.Clamp(axis.X, -1f, 1f), Math.Clamp(axis.Y, -1f, 1f));
        float len = axis.Length();
        MoveAxis = len > 1f ? axis / len : axis;
    }

    public void SetAction(InputAction a, bool down)
    {
        int i = (int)a;
        if (down && !_actionDown[i]) _actionQueued[i] = true;
        _actionDown[i] = down;
    }

    /// <summary>A press that starts and ends between two frames still counts once.</summary>
    public void PressAction(InputAction a) => _actionQueued[(int)a] = true;

    /// <summary>The window lost the focus (or was minimised) since the last frame.</summary>
    public bool FocusLost { get; private set; }
    private bool _focusLostQueued;

    /// <summary>Said by the host when its window loses the focus; seen by the next frame.</summary>
    public void LoseFocus() => _focusLostQueued = true;

    /// <summary>The window's close button was pressed since the last frame, and the scene asked to be told first.</summary>
    public bool CloseRequested { get; private set; }
    private bool _closeQueued;

    /// <summary>
    /// Set by the scene each frame: true while closing the window would lose something the player should be asked
    /// about (a run in play). The host then cancels the close and says so with <see cref="RequestClose"/>.
    /// </summary>
    public bool CloseGuarded { get; set; }

    /// <summary>Said by the host when it has held back a close of the window; seen by the next frame.</summary>
    public void RequestClose() => _closeQueued = true;

    /// <summary>The action went down since the last frame began (the host reads this while no frame runs).</summary>
    public bool IsPending(InputAction a) => _actionQueued[(int)a];

    /// <summary>Forgets presses and scrolling not yet seen by a frame (input the host used for itself).</summary>
    public void DiscardPending()
    {
        Array.Clear(_actionQueued);
        _queuedScroll = 0;
    }

    /// <summary>The input the next frame will see (after the host and any scripted player have set it).</summary>
    public void Capture(out InputFrame frame)
    {
        frame = default;
        frame.Move = MoveAxis;
        frame.Pointer = PointerPosition;
        frame.PointerDown = _pointerDown;
        frame.PointerWasDown = _pointerWasDown;
        for (int i = 0; i < ActionCount; i++)
        {
            if (_actionDown[i]) frame.Down |= (ushort)(1 << i);
            if (_actionQueued[i]) frame.Pressed |= (ushort)(1 << i);
        }
        frame.Scroll = _queuedScroll;
        frame.FocusLost = _focusLostQueued;
        frame.CloseRequested = _closeQueued;
    }

    /// <summary>Puts <paramref name="frame"/> in place of whatever the host gave for the next frame (a replay).</summary>
    public void Replace(in InputFrame frame)
    {
        MoveAxis = frame.Move;
        PointerPosition = frame.Pointer;
        _pointerDown = frame.PointerDown;
        _pointerWasDown = frame.PointerWasDown;
        for (int i = 0; i < ActionCount; i++)
        {
            _actionDown[i] = (frame.Down & (1 << i)) != 0;
            _actionQueued[i] = (frame.Pressed & (1 << i)) != 0;
        }
        _queuedScroll = frame.Scroll;
        _focusLostQueued = frame.FocusLost;
        _closeQueued = frame.CloseRequested;
    }

    internal void BeginFrame()
    {
        FocusLost = _focusLostQueued;
        _focusLostQueued = false;
        CloseRequested = _closeQueued;
        _closeQueued = false;
        for (int i = 0; i < _actionPressed.Length; i++)
        {
            _actionPressed[i] = _actionQueued[i];
            _actionQueued[i] = false;
        }
        ScrollDelta = _queuedScroll;
        _queuedScroll = 0;
    }

    internal void EndFrame() => _pointerWasDown = _pointerDown;
}
