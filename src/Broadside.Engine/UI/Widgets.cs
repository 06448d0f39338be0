using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>A picture filling its rectangle.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels of the picture's border kept unscaled at each edge (nine-slice); 0 stretches the whole picture.</summary>
    public float SliceBorder { get; set; }

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Catches the pointer, so that what lies under it gets no press.</summary>
    public bool BlocksPointer { get; set; } = true;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label in its rectangle, vertically centred.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Enabled { get; set; } = true;

    /// <summary>A dark outline that keeps the text legible over the sea.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>Long lines break between words to fit the rectangle's width (the text itself is not changed).</summary>
    public bool Wrap { get; set; }
}

/// <summary>A button: a press and release over it (or its shortcut action) calls the click listeners.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>An input action that also clicks the button while it is shown.</summary>
    public InputAction Shortcut { get; set; }

    /// <summary>Clicked when the window loses the focus while it is shown (the pause button).</summary>
    public bool ClickOnFocusLoss { get; set; }
    /// <summary>Whether keys and a gamepad can move the focus onto it (false for controls used during play).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Among the buttons that can take the focus when none has it, the highest priority takes it.</summary>
    public int FocusPriority { get; set; }

    /// <summary>True while the pointer that pressed it is still down over it (for a pressed look).</summary>
    public bool IsPressed { get; internal set; }

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Clicks as a player would: only when shown and interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !Entity.ActiveInHierarchy) return false;
        // Copy-free: listeners added during a click run from the next click on.
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i]();
        Entity.Scene.Ui.RaiseClicked(this);
        return true;
    }
}

/// <summary>
/// A vertical scroll view: its first child is the content, moved by dragging or the mouse wheel within
/// [0, content height − view height].
/// </summary>
public sealed class ScrollArea : Component
{
    private float _offset;

    /// <summary>Pixels scrolled down from the top.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            Apply();
        }
    }

    public float ContentHeight { get; set; }

    public float WheelStep { get; set; } = 80f;

    public float MaxOffset
    {
        get
        {
            float view = Entity?.Rect?.Size.Y ?? 0f;
            return MathF.Max(0f, ContentHeight - view);
        }
    }

    internal override void Attached()
    {
        if (Entity.Rect != null) Entity.Rect.ClipChildren = true;
    }

    internal void Apply()
    {
        if (Entity?.Rect != null) Entity.Rect.ContentOffset = new Vector2(0, -_offset);
    }
}

/// <summary>
/// The on-screen stick: drag inside its base to push, axes in [−1, 1] with the push clamped to the rim (y up).
/// When no pointer holds it, the input's movement axis (keys or a gamepad stick) pushes it instead.
/// </summary>
public sealed class Joystick : Component
{
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>Radius of the knob's travel in pixels.</summary>
    public float Radius { get; set; } = 110f;

    /// <summary>The knob entity moved to show the push.</summary>
    public Entity? Knob { get; set; }

    public bool Held { get; internal set; }

    internal void SetPush(Vector2 push)
    {
        float len = push.Length();
        if (len > 1f) push /= len;
        Horizontal = push.X;
        Vertical = push.Y;
        if (Knob?.Rect is { } k) k.Position = new Vector2(push.X * Radius, -push.Y * Radius);
    }

    /// <summary>Sets the axes directly (tests and scripted play).</summary>
    public void SetAxes(float horizontal, float vertical) => SetPush(new Vector2(horizontal, vertical));

    internal override void ActiveChanged(bool active)
    {
        if (!active)
        {
            Held = false;
        }
    }
}

/// <summary>A name and a few lines shown beside the pointer while it rests on the element (or on one inside it).</summary>
public sealed class UiTooltip : Component
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";

    /// <summary>Space kept between a tooltip and the element it explains, and from the canvas edges.</summary>
    public const float Gap = 16f;

    /// <summary>
    /// Where a tooltip of <paramref name="size"/> goes for the element it explains: over the element's own rectangle,
    /// centred near its top, when the element is tall enough to hold it (a card: the cards beside it stay clear);
    /// otherwise beside the element, to the right when there is room, else to the left, level with its top. Always
    /// inside the canvas.
    /// </summary>
    public static Vector2 Place(UiRect owner, Vector2 size, float canvasWidth, float canvasHeight)
    {
        float x, y;
        if (size.Y + Gap <= owner.Height)
        {
            x = owner.X + (owner.Width - size.X) * 0.5f;
            y = owner.Y + Gap;
        }
        else
        {
            x = owner.Right + Gap;
            if (x + size.X > canvasWidth - Gap) x = owner.X - Gap - size.X;
            y = owner.Y;
        }
        x = Math.Clamp(x, Gap, MathF.Max(Gap, canvasWidth - Gap - size.X));
        y = Math.Clamp(y, Gap, MathF.Max(Gap, canvasHeight - Gap - size.Y));
        return new Vector2(x, y);
    }
}

/// <summary>
/// A question or panel that holds the interface while it is shown: nothing outside it takes the pointer, the focus
/// or a shortcut until it closes. With several shown, the last drawn holds it.
/// </summary>
public sealed class UiModal : Component
{
}
