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
    private readonly List<UiButton> _reachable = new();
    // Buttons that had the focus when a panel opened over them, most recent last: closing the panel gives it back.
    private readonly List<UiButton> _covered = new();
    private const int MaxCovered = 8;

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
        var modal = TopModal(order);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!e.ActiveInHierarchy || !CatchesPointer(e)) continue;
            if (modal != null && !Within(e, modal)) continue;
            if (!e.Rect!.ScreenRect.Contains(point) || !InsideClips(e, point)) continue;
            return e;
        }
        return null;
    }

    /// <summary>The shown modal panel drawn last, which holds the interface; null when none is shown.</summary>
    public Entity? Modal => TopModal(DrawOrder);

    private static Entity? TopModal(IReadOnlyList<Entity> order)
    {
        for (int i = order.Count - 1; i >= 0; i--)
            if (order[i].ActiveInHierarchy && order[i].GetComponent<UiModal>() != null) return order[i];
        return null;
    }

    private static bool Within(Entity e, Entity ancestor)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
            if (t.Entity == ancestor) return true;
        return false;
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
                if (_heldStick != null) { _heldStick.Held = true; _scene.Runtime.Trace("stick held"); }
                else
                {
                    _pressedButton = hit.GetComponentInParent<UiButton>();
                    if (_pressedButton is { Interactable: false }) _pressedButton = null;
                    if (_pressedButton != null)
                    {
                        _pressedButton.IsPressed = true;
                        if (_pressedButton.Focusable) Focused = _pressedButton;
                    }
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
            if (_heldStick != null) { _heldStick.Held = false; _scene.Runtime.Trace("stick released"); }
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
        // Before the focus: a press handled by the focus in the same frame must not lose the pause.
        FocusLossClicks(input);
        bool submitted = UpdateFocus(input);
        if (!submitted) Shortcuts(input);
        Hovered = TooltipAt(pointer);
    }

    /// <summary>The tooltip under the pointer this frame (null when nothing explained lies there, or it is covered).</summary>
    public UiTooltip? Hovered { get; private set; }

    private UiTooltip? TooltipAt(Vector2 point)
    {
        var order = DrawOrder;
        var modal = TopModal(order);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!e.ActiveInHierarchy || !e.Rect!.ScreenRect.Contains(point) || !InsideClips(e, point)) continue;
            if (modal != null && !Within(e, modal)) continue;
            var own = e.GetComponent<UiTooltip>();
            if (own == null && !CatchesPointer(e)) continue;
            // The topmost thing under the pointer decides: its own tooltip or the one of what holds it.
            var tip = own ?? e.GetComponentInParent<UiTooltip>();
            return tip != null && tip.Title.Length > 0 ? tip : null;
        }
        return null;
    }

    // Focus ----------------------------------------------------------------------------------------

    /// <summary>
    /// The button that keys and a gamepad act on. When none has it, the reachable button with the highest
    /// <see cref="UiButton.FocusPriority"/> (then the first in reading order) takes it; a button that is hidden,
    /// not interactable or covered by another element loses it.
    /// </summary>
    public UiButton? Focused
    {
        get => _focused;
        private set
        {
            if (value == _focused) return;
            _focused = value;
            FocusChanged?.Invoke(value);
        }
    }

    private UiButton? _focused;

    /// <summary>Raised when the focus moves (the host's trace follows it).</summary>
    public event Action<UiButton?>? FocusChanged;

    /// <summary>Moves the focus to a button (the pointer's press does the same).</summary>
    public void Focus(UiButton? button) => Focused = button != null && Reachable(button) ? button : null;

    /// <summary>True when the button is shown, interactable, focusable and not covered where it would be pressed.</summary>
    public bool Reachable(UiButton b)
    {
        var e = b.Entity;
        if (e == null || e.IsRemoved || !b.Focusable || !b.Interactable || !e.ActiveInHierarchy || e.Rect == null) return false;
        // Inside a scroll view, the view itself must be uncovered; the button may lie outside the shown part.
        var scroll = e.Transform.Parent?.Entity.GetComponentInParent<ScrollArea>();
        if (scroll != null)
        {
            var view = scroll.Entity.Rect!.ScreenRect;
            var top = HitTest(view.Center);
            return top != null && top.GetComponentInParent<ScrollArea>() == scroll;
        }
        var hit = HitTest(e.Rect.ScreenRect.Center);
        return hit != null && hit.GetComponentInParent<UiButton>() == b;
    }

    private bool UpdateFocus(Input input)
    {
        if (Focused != null && !Reachable(Focused))
        {
            if (IsCovered(Focused))
            {
                if (_covered.Count == MaxCovered) _covered.RemoveAt(0);
                _covered.Add(Focused);
            }
            Focused = null;
        }
        bool collected = false;
        if (Focused == null)
        {
            // A panel that opens shows at once which button keys would press; one that closes gives the focus back
            // to the button it had covered.
            CollectReachable();
            collected = true;
            Focused = Uncovered() ?? Default();
            if (Focused == null) return false;
            // Unless the pointer is scrolling this very frame: the wheel and the drag win.
            if (input.ScrollDelta == 0f && _dragScroll == null) RevealFocused();
        }
        bool up = input.WasPressed(InputAction.Up), down = input.WasPressed(InputAction.Down);
        bool left = input.WasPressed(InputAction.Left), right = input.WasPressed(InputAction.Right);
        bool next = input.WasPressed(InputAction.Next), previous = input.WasPressed(InputAction.Previous);
        bool submit = input.WasPressed(InputAction.Submit);
        if (!up && !down && !left && !right && !next && !previous && !submit) return false;
        if (!collected) CollectReachable();

        if (next || previous)
        {
            int i = _reachable.IndexOf(Focused);
            int n = _reachable.Count;
            Focused = _reachable[((i + (next ? 1 : -1)) % n + n) % n];
        }
        else if (up || down || left || right)
        {
            var dir = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (down ? 1 : 0) - (up ? 1 : 0));
            var toward = Toward(Focused, dir);
            if (toward != null) Focused = toward;
            // Nothing further that way: an uncovered scroll view is scrolled instead, so a list without buttons can be read.
            else if (dir.Y != 0 && UncoveredScroll() is { } view) view.Offset += dir.Y * view.WheelStep;
        }
        RevealFocused();

        if (!submit) return false;
        input.Consume(InputAction.Submit);
        // The press that clicked the focused button clicks nothing else (Enter is also Confirm, A is also Fire).
        input.Consume(InputAction.Confirm);
        input.Consume(InputAction.Fire);
        Focused.Click();
        return true;
    }

    // Shown, interactable and focusable, yet not reachable: something lies over it.
    private static bool IsCovered(UiButton b)
        => b.Entity is { IsRemoved: false, ActiveInHierarchy: true, Rect: not null } && b.Focusable && b.Interactable;

    // The most recently covered button that is reachable again; buttons gone or hidden meanwhile are forgotten.
    private UiButton? Uncovered()
    {
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var b = _covered[i];
            if (_reachable.Contains(b))
            {
                _covered.RemoveRange(i, _covered.Count - i);
                return b;
            }
            if (!IsCovered(b)) _covered.RemoveAt(i);
        }
        return null;
    }

    // Reachable buttons in reading order: top to bottom, then left to right.
    private void CollectReachable()
    {
        _reachable.Clear();
        var all = _scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i].Rect != null ? all[i].GetComponent<UiButton>() : null;
            if (b != null && Reachable(b)) _reachable.Add(b);
        }
        if (_reachable.Count > 1) _reachable.Sort(ReadingOrder.Instance);
    }

    private sealed class ReadingOrder : IComparer<UiButton>
    {
        public static readonly ReadingOrder Instance = new();

        public int Compare(UiButton? a, UiButton? b)
        {
            var ra = a!.Entity.Rect!.ScreenRect.Center;
            var rb = b!.Entity.Rect!.ScreenRect.Center;
            // Buttons less than a few pixels apart in height count as one row.
            if (MathF.Abs(ra.Y - rb.Y) > 8f) return ra.Y.CompareTo(rb.Y);
            return ra.X.CompareTo(rb.X);
        }
    }

    private UiButton? Default()
    {
        UiButton? best = null;
        for (int i = 0; i < _reachable.Count; i++)
            if (best == null || _reachable[i].FocusPriority > best.FocusPriority) best = _reachable[i];
        return best;
    }

    /// <summary>Centres closer than this in the direction of a move count as one row (or one column).</summary>
    public const float RowTolerance = 8f;

    /// <summary>
    /// Where an arrow leads, by the layout as drawn. Left and right stay in the row: the nearest button that way
    /// whose height overlaps at least half of the shorter one's; none, and the focus stays. Up and down go to the
    /// nearest row that way holding a button of the same column (their widths overlap), else to the nearest row;
    /// within the row, the button nearest across, then the first in reading order.
    /// </summary>
    private UiButton? Toward(UiButton from, Vector2 dir)
    {
        var a = from.Entity.Rect!.ScreenRect;
        var c0 = a.Center;
        bool vertical = dir.Y != 0;
        UiButton? best = null;
        bool bestInLine = false;
        float bestAlong = 0f, bestAcross = 0f;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var b = _reachable[i];
            if (b == from) continue;
            var r = b.Entity.Rect!.ScreenRect;
            var d = r.Center - c0;
            float along = vertical ? d.Y * dir.Y : d.X * dir.X;
            if (along <= (vertical ? RowTolerance : 1f)) continue;
            bool inLine = vertical
                ? Overlap(a.X, a.Right, r.X, r.Right) > 0f
                : Overlap(a.Y, a.Bottom, r.Y, r.Bottom) >= 0.5f * MathF.Min(a.Height, r.Height);
            if (!vertical && !inLine) continue;
            float across = MathF.Abs(vertical ? d.X : d.Y);
            bool better = best == null
                || (inLine != bestInLine ? inLine
                    : MathF.Abs(along - bestAlong) > RowTolerance ? along < bestAlong
                    : across < bestAcross);
            if (!better) continue;
            best = b;
            bestInLine = inLine;
            bestAlong = along;
            bestAcross = across;
        }
        return best;
    }

    private static float Overlap(float a0, float a1, float b0, float b1) => MathF.Min(a1, b1) - MathF.Max(a0, b0);

    private ScrollArea? UncoveredScroll()
    {
        var all = _scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var scroll = all[i].Rect != null ? all[i].GetComponent<ScrollArea>() : null;
            if (scroll == null || !all[i].ActiveInHierarchy) continue;
            var top = HitTest(all[i].Rect!.ScreenRect.Center);
            if (top != null && top.GetComponentInParent<ScrollArea>() == scroll) return scroll;
        }
        return null;
    }

    // A focused button inside a scroll view is scrolled into the shown part.
    private void RevealFocused()
    {
        if (Focused == null) return;
        var scroll = Focused.Entity.Transform.Parent?.Entity.GetComponentInParent<ScrollArea>();
        if (scroll == null) return;
        var view = scroll.Entity.Rect!.ScreenRect;
        // The row holding the button (a child of the content, the view's first child) is shown whole.
        var shown = Focused.Entity;
        var content = scroll.Entity.Transform.Children.Count > 0 ? scroll.Entity.Transform.Children[0].Entity : null;
        for (var e = Focused.Entity; e.Transform.Parent != null; e = e.Transform.Parent.Entity)
            if (e.Transform.Parent.Entity == content && e.Rect != null) { shown = e; break; }
        var r = shown.Rect!.ScreenRect;
        if (r.Y < view.Y) scroll.Offset -= view.Y - r.Y;
        else if (r.Bottom > view.Bottom) scroll.Offset += r.Bottom - view.Bottom;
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

    private void FocusLossClicks(Input input)
    {
        if (!input.FocusLost) return;
        _shortcutButtons.Clear();
        var every = _scene.Entities;
        for (int i = 0; i < every.Count; i++)
        {
            var b = every[i].Rect != null ? every[i].GetComponent<UiButton>() : null;
            if (b is { ClickOnFocusLoss: true } && every[i].ActiveInHierarchy) _shortcutButtons.Add(b);
        }
        foreach (var b in _shortcutButtons) b.Click();
    }

    private void Shortcuts(Input input)
    {
        bool any = false;
        for (int a = 1; a < Input.ActionCount; a++) any |= input.WasPressed((InputAction)a);
        if (!any) return;
        _shortcutButtons.Clear();
        var all = _scene.Entities;
        var modal = Modal;
        // Latest built first: a panel opened over another (built after it) answers the key, and the key is then used up.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var b = all[i].Rect != null ? all[i].GetComponent<UiButton>() : null;
            if (b != null && b.Shortcut != InputAction.None && input.WasPressed(b.Shortcut) && all[i].ActiveInHierarchy
                && (modal == null || Within(all[i], modal)))
                _shortcutButtons.Add(b);
        }
        foreach (var b in _shortcutButtons)
            if (input.WasPressed(b.Shortcut) && b.Click()) input.Consume(b.Shortcut);
    }
}
