using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>
/// Routes the pointer to the interface: the topmost element under it that catches the pointer takes the press;
/// a button clicks when the press is released over it. Also drives joysticks, scroll areas and shortcuts.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    private UiButton? _pressedButton;
    private Joystick? _heldStick;
    private ScrollArea? _dragScroll;
    private Vector2 _dragStart;
    private float _dragStartOffset;
    private readonly List<Entity> _drawOrder = new();
    private readonly List<UiButton> _shortcutButtons = new();

    internal UiSystem(Scene scene) => _scene = scene;

    /// <summary>Raised after any button click (the host plays a click sound).</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>When set, the pointer is ignored by the scene's interface (an overlay of the host has it).</summary>
    public bool Blocked { get; set; }

    internal void RaiseClicked(UiButton b) => Clicked?.Invoke(b);

    /// <summary>Interface entities in drawing order: roots in creation order, each followed by its children.</summary>
    public IReadOnlyList<Entity> DrawOrder
    {
        get
        {
            _drawOrder.Clear();
            var all = _scene.Entities;
            for (int i = 0; i < all.Count; i++)
            {
                var e = all[i];
                if (e.Rect == null || e.IsRemoved) continue;
                // Roots of the interface: no ancestor with a rectangle.
                var p = e.Transform.Parent;
                while (p != null && p.Entity.Rect == null) p = p.Parent;
                if (p == null) AddTree(e);
            }
            return _drawOrder;
        }
    }

    private void AddTree(Entity e)
    {
        if (!e.ActiveSelf) return;
        if (e.Rect != null) _drawOrder.Add(e);
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++) AddTree(children[i].Entity);
    }

    /// <summary>The topmost shown element under the point that catches the pointer, if any.</summary>
    public Entity? HitTest(Vector2 point)
    {
        var order = DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!e.ActiveInHierarchy || !CatchesPointer(e)) continue;
            if (!e.Rect!.ScreenRect.Contains(point) || !InsideClips(e, point)) continue;
            return e;
        }
        return null;
    }

    private static bool CatchesPointer(Entity e)
    {
        var img = e.GetComponent<UiImage>();
        if (img != null && img.Enabled && img.BlocksPointer) return true;
        return e.GetComponent<UiButton>() != null || e.GetComponent<Joystick>() != null || e.GetComponent<ScrollArea>() != null;
    }

    private static bool InsideClips(Entity e, Vector2 point)
    {
        for (var p = e.Transform.Parent; p != null; p = p.Parent)
            if (p.Entity.Rect is { ClipChildren: true } r && !r.ScreenRect.Contains(point)) return false;
        return true;
    }

    internal void ProcessInput()
    {
        var input = _scene.Runtime.Input;
        Vector2 pointer = input.PointerPosition;

        if (!Blocked && input.PointerPressed)
        {
            var hit = HitTest(pointer);
            if (hit != null)
            {
                _heldStick = hit.GetComponentInParent<Joystick>();
                if (_heldStick != null) _heldStick.Held = true;
                else
                {
                    _pressedButton = hit.GetComponentInParent<UiButton>();
                    if (_pressedButton is { Interactable: false }) _pressedButton = null;
                    if (_pressedButton != null) _pressedButton.IsPressed = true;
                    _dragScroll = hit.GetComponentInParent<ScrollArea>();
                    _dragStart = pointer;
                    _dragStartOffset = _dragScroll?.Offset ?? 0f;
                }
            }
        }

        if (_dragScroll != null && input.PointerDown && !_dragScroll.Entity.IsRemoved)
        {
            float dy = pointer.Y - _dragStart.Y;
            // A drag of more than a few pixels scrolls instead of clicking.
            if (MathF.Abs(dy) > 12f && _pressedButton != null)
            {
                _pressedButton.IsPressed = false;
                _pressedButton = null;
            }
            _dragScroll.Offset = _dragStartOffset - dy;
        }

        if (input.PointerReleased)
        {
            if (_pressedButton != null)
            {
                var b = _pressedButton;
                b.IsPressed = false;
                _pressedButton = null;
                if (!Blocked && !b.Entity.IsRemoved && b.Entity.Rect != null && b.Entity.Rect.ScreenRect.Contains(pointer))
                    b.Click();
            }
            if (_heldStick != null) _heldStick.Held = false;
            _heldStick = null;
            _dragScroll = null;
        }

        if (!Blocked && input.ScrollDelta != 0f)
        {
            var hit = HitTest(pointer);
            var scroll = hit?.GetComponentInParent<ScrollArea>();
            if (scroll != null) scroll.Offset -= input.ScrollDelta * scroll.WheelStep;
        }

        UpdateSticks(input, pointer);
        Shortcuts(input);
        Hovered = TooltipAt(pointer);
    }

    /// <summary>The tooltip under the pointer this frame (null when nothing explained lies there, or it is covered).</summary>
    public UiTooltip? Hovered { get; private set; }

    private UiTooltip? TooltipAt(Vector2 point)
    {
        var order = DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!e.ActiveInHierarchy || !e.Rect!.ScreenRect.Contains(point) || !InsideClips(e, point)) continue;
            var own = e.GetComponent<UiTooltip>();
            if (own == null && !CatchesPointer(e)) continue;
            // The topmost thing under the pointer decides: its own tooltip or the one of what holds it.
            var tip = own ?? e.GetComponentInParent<UiTooltip>();
            return tip != null && tip.Title.Length > 0 ? tip : null;
        }
        return null;
    }

    private void UpdateSticks(Input input, Vector2 pointer)
    {
        var all = _scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var stick = all[i].Rect != null ? all[i].GetComponent<Joystick>() : null;
            if (stick == null) continue;
            // A hidden stick keeps its last push, so a pause does not read as the player moving it.
            if (!all[i].ActiveInHierarchy) continue;
            if (stick == _heldStick && input.PointerDown)
            {
                Vector2 centre = all[i].Rect!.ScreenRect.Center;
                Vector2 d = (pointer - centre) / stick.Radius;
                stick.SetPush(new Vector2(d.X, -d.Y));
            }
            else if (stick.Held == false)
            {
                stick.SetPush(input.MoveAxis);
            }
        }
    }

    private void Shortcuts(Input input)
    {
        if (input.FocusLost)
        {
            _shortcutButtons.Clear();
            var every = _scene.Entities;
            for (int i = 0; i < every.Count; i++)
            {
                var b = every[i].Rect != null ? every[i].GetComponent<UiButton>() : null;
                if (b is { ClickOnFocusLoss: true } && every[i].ActiveInHierarchy) _shortcutButtons.Add(b);
            }
            foreach (var b in _shortcutButtons) b.Click();
        }
        bool any = false;
        for (int a = 1; a < 4; a++) any |= input.WasPressed((InputAction)a);
        if (!any) return;
        _shortcutButtons.Clear();
        var all = _scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i].Rect != null ? all[i].GetComponent<UiButton>() : null;
            if (b != null && b.Shortcut != InputAction.None && input.WasPressed(b.Shortcut) && all[i].ActiveInHierarchy)
                _shortcutButtons.Add(b);
        }
        foreach (var b in _shortcutButtons) b.Click();
    }
}
