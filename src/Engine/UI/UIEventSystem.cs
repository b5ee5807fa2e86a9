using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// Turns the mouse and the touches of each frame into UI pointer events. It runs at the start of every frame,
/// before the game's per-frame work.
///
/// Hit-testing: canvases front-most first (higher SortOrder first; on equal orders the one enabled later, which
/// is drawn later); inside a canvas the element drawn last (later siblings, children over parents) first. An
/// element catches the pointer when it is active, has a RectTransform containing the point and an enabled
/// <see cref="UIImage"/> with RaycastTarget. The event goes to the nearest object from the caught element up
/// its parents that has a handler of that kind; every enabled handler component on that object receives it.
///
/// A press sends pointer-down; each move while pressed sends a drag to the object under the press that
/// handles drags; the release sends pointer-up to the object that got the press and, when the release lands
/// on the same click handler, a click. Only the left mouse button presses; while fingers are on the screen the
/// mouse does not start a press (platforms that mirror the first finger as the mouse would press twice).
/// </summary>
public sealed class UIEventSystem
{
    private enum Kind { Down, Up, Click, Drag, Submit, Scroll }

    /// <summary>Real seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    /// <summary>Window pixels a pressed pointer moves before the press counts as a drag (no click on release).</summary>
    public const float DragThreshold = 14f;

    private readonly GameEngine engine;
    private readonly PointerEventData mouse = new() { PointerId = PointerEventData.MousePointerId };
    private PointerEventData[] touchPointers = new PointerEventData[10];
    private int[] touchSeenFrame = new int[10];
    private Canvas[] order = new Canvas[8];
    private int orderCount;
    private int frame;

    internal UIEventSystem(GameEngine engine) { this.engine = engine; }

    private readonly List<Selectable> selectables = new(64);
    private readonly List<Selectable> candidates = new(64);
    private SceneObject? selected;
    private Selectable? hovered;
    private Selectable? modalOwner;
    private SceneObject? modalRoot;
    private Action? modalCancel;
    private int heldDirection = -1;
    private float nextRepeatAt;

    /// <summary>
    /// The object that has the focus: it receives "Submit", and the arrow keys, Tab, the d-pad and the left stick move
    /// it between the selectables of the front-most canvas. Pages set it to their first button when they open.
    /// </summary>
    public SceneObject? Selected
    {
        get => selected;
        set
        {
            if (selected == value) return;
            var old = selected;
            selected = value;
            old?.GetComponent<Selectable>()?.ApplyLook();
            var now = value?.GetComponent<Selectable>();
            now?.ApplyLook();
            if (value != null && !value.IsDestroyed)
            {
                var rt = value.GetComponent<RectTransform>();
                var scroll = value.GetComponentInParent<ScrollView>();
                if (rt != null && scroll != null && scroll.SceneObject != value) scroll.EnsureVisible(rt);
            }
        }
    }

    /// <summary>
    /// Whether the focus frame shows: true once the keyboard or a pad moves the focus, false again when the mouse
    /// moves or clicks (the host draws the frame around <see cref="Selected"/>).
    /// </summary>
    public bool FocusVisible { get; set; }

    /// <summary>Colour and thickness (canvas units) of the focus frame the host draws.</summary>
    public ColorRgba FocusColor { get; set; } = new(1f, 0.8f, 0.3f);
    public float FocusThickness { get; set; } = 5f;

    /// <summary>True in a frame in which "Cancel" closed an open list (pages then leave "Cancel" alone).</summary>
    public bool CancelHandledThisFrame { get; private set; }

    /// <summary>Raised when a button, check mark, slider or dropdown is used (the game plays its click on it).</summary>
    public Signal<Selectable> Activated { get; } = new();

    /// <summary>The selectables switched on now, in no particular order.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    internal void Register(Selectable s)
    {
        if (s.RegistryIndex >= 0) return;
        s.RegistryIndex = selectables.Count;
        selectables.Add(s);
    }

    internal void Unregister(Selectable s)
    {
        int i = s.RegistryIndex;
        if (i < 0 || i >= selectables.Count || selectables[i] != s) return;
        int last = selectables.Count - 1;
        selectables[i] = selectables[last];
        selectables[i].RegistryIndex = i;
        selectables.RemoveAt(last);
        s.RegistryIndex = -1;
        if (hovered == s) hovered = null;
        if (modalOwner == s) EndModal(s);
    }

    internal void RaiseActivated(Selectable s) => Activated.Raise(s, engine.Log, "UI activated");

    /// <summary>
    /// Keeps the focus inside <paramref name="root"/> (an open list, a dialog) until <see cref="EndModal"/>. "Cancel"
    /// runs <paramref name="onCancel"/> when given (and pages and the pause leave that press alone), else it goes to
    /// the owner's own cancel handling (a dropdown closes its list).
    /// </summary>
    public void BeginModal(Selectable owner, SceneObject root, Action? onCancel = null)
    {
        modalOwner = owner;
        modalRoot = root;
        modalCancel = onCancel;
    }

    public void EndModal(Selectable owner)
    {
        if (modalOwner != owner) return;
        modalOwner = null;
        modalRoot = null;
        modalCancel = null;
    }

    /// <summary>The pointer state of the mouse (reused from frame to frame).</summary>
    public PointerEventData MousePointer => mouse;

    /// <summary>Whether any pointer is pressed on a UI element.</summary>
    public bool AnyPointerPressed
    {
        get
        {
            if (mouse.InUse && mouse.PressTarget != null) return true;
            for (int i = 0; i < touchPointers.Length; i++)
                if (touchPointers[i] is { InUse: true, PressTarget: not null }) return true;
            return false;
        }
    }

    /// <summary>The element a pointer at this window position would land on, or null.</summary>
    public SceneObject? RaycastAt(Vector2 windowPosition)
    {
        SortCanvases();
        return Raycast(windowPosition, out _, out _, out _);
    }

    internal void Process()
    {
        frame++;
        // A focus left on an object of a scene gone by is no focus.
        if (selected != null && selected.IsDestroyed) selected = null;
        var input = engine.Input;
        SortCanvases();

        bool fingersDown = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    int slot = AcquireTouch(t.Id);
                    touchSeenFrame[slot] = frame;
                    Press(touchPointers[slot], t.Position);
                    fingersDown = true;
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                {
                    fingersDown = true;
                    // A finger already down before this system saw it press is not a press here.
                    int slot = FindTouch(t.Id);
                    if (slot < 0) break;
                    Move(touchPointers[slot], t.Position);
                    touchSeenFrame[slot] = frame;
                    break;
                }
                case TouchPhase.Ended:
                {
                    int slot = FindTouch(t.Id);
                    if (slot >= 0) { touchSeenFrame[slot] = frame; Release(touchPointers[slot], t.Position); }
                    break;
                }
            }
        }
        // A finger that vanished without an end report is released where it was last seen.
        for (int i = 0; i < touchPointers.Length; i++)
        {
            var p = touchPointers[i];
            if (p != null && p.InUse && touchSeenFrame[i] != frame) Release(p, p.Position);
        }

        if (mouse.InUse)
        {
            Move(mouse, input.MousePosition);
            if (!input.GetMouseButton(MouseButton.Left)) Release(mouse, input.MousePosition);
        }
        else if (input.GetMouseButtonDown(MouseButton.Left) && !fingersDown)
            Press(mouse, input.MousePosition);

        UpdateHover(input);
        if (input.MouseWheel != 0f && input.MousePresent)
        {
            var hit = Raycast(input.MousePosition, out _, out _, out _);
            var target = hit != null ? FindHandler(hit, Kind.Scroll) : null;
            if (target != null) SendScroll(target, input.MouseWheel);
        }

        CancelHandledThisFrame = false;
        if (modalRoot != null && (modalRoot.IsDestroyed || !modalRoot.ActiveInHierarchy)) { modalOwner = null; modalRoot = null; modalCancel = null; }
        if (input.GetButtonDown("Cancel") && modalCancel != null)
        {
            var cancel = modalCancel;
            CancelHandledThisFrame = true;
            try { cancel(); }
            catch (Exception e) { engine.Log.Exception(e, "modal Cancel handler"); }
        }
        else if (input.GetButtonDown("Cancel"))
        {
            var owner = modalOwner ?? selected?.GetComponent<Selectable>();
            if (owner != null && owner.IsActiveAndEnabled)
            {
                try { CancelHandledThisFrame = owner.OnCancel(); }
                catch (Exception e) { engine.Log.Exception(e, $"Cancel handler of {owner}"); }
            }
        }

        Navigate(input);

        var focus = Selected;
        if (focus != null && !focus.IsDestroyed && focus.ActiveInHierarchy && input.GetButtonDown("Submit"))
        {
            FocusVisible |= input.LastUsedDevice is InputDevice.Keyboard or InputDevice.Gamepad;
            Send(focus, mouse, Kind.Submit);
        }

        for (int i = 0; i < selectables.Count; i++) selectables[i].ApplyLook();
    }

    // ------------------------------------------------------------------ hover and focus

    private void UpdateHover(InputState input)
    {
        Selectable? now = null;
        if (input.MousePresent && input.TouchCount == 0)
        {
            var hit = Raycast(input.MousePosition, out _, out _, out _);
            for (var t = hit?.Transform; t != null && now == null; t = t.Parent)
            {
                var s = t.SceneObject.GetComponent<Selectable>();
                if (s != null && s.IsActiveAndEnabled) now = s;
            }
            if (input.MouseDelta.LengthSquared() > 4f || input.GetMouseButtonDown(MouseButton.Left)) FocusVisible = false;
        }
        if (now == hovered) return;
        if (hovered != null) { hovered.IsHovered = false; hovered.ApplyLook(); }
        hovered = now;
        if (now != null) { now.IsHovered = true; now.ApplyLook(); }
    }

    private void Navigate(InputState input)
    {
        int dir = -1;
        if (input.GetKey(Key.Up)) dir = (int)NavDirection.Up;
        else if (input.GetKey(Key.Down)) dir = (int)NavDirection.Down;
        else if (input.GetKey(Key.Left)) dir = (int)NavDirection.Left;
        else if (input.GetKey(Key.Right)) dir = (int)NavDirection.Right;
        else
        {
            for (int i = 0; i < input.GamepadCount && dir < 0; i++)
            {
                var pad = input.GetGamepad(i);
                if (!pad.Connected) continue;
                var d = pad.Dpad;
                if (d == Vector2.Zero)
                {
                    var stick = pad.LeftStick;
                    if (stick.LengthSquared() >= 0.25f) d = stick;
                }
                if (d == Vector2.Zero) continue;
                if (MathF.Abs(d.Y) >= MathF.Abs(d.X)) dir = d.Y > 0f ? (int)NavDirection.Up : (int)NavDirection.Down;
                else dir = d.X > 0f ? (int)NavDirection.Right : (int)NavDirection.Left;
            }
        }

        float now = engine.Time.UnscaledTime;
        bool fire = false;
        if (dir < 0) heldDirection = -1;
        else if (dir != heldDirection) { heldDirection = dir; nextRepeatAt = now + RepeatDelay; fire = true; }
        else if (now >= nextRepeatAt) { nextRepeatAt = now + RepeatInterval; fire = true; }

        bool tab = input.GetKeyDown(Key.Tab);
        if (!fire && !tab) return;

        CollectCandidates();
        if (candidates.Count == 0) return;
        FocusVisible = true;
        var current = selected != null && !selected.IsDestroyed && selected.ActiveInHierarchy ? selected.GetComponent<Selectable>() : null;
        if (current == null || !current.IsNavigable || !candidates.Contains(current))
        {
            Selected = FirstInReadingOrder().SceneObject;
            return;
        }
        if (tab)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Selected = NextInReadingOrder(current, back).SceneObject;
            return;
        }
        var direction = (NavDirection)dir;
        bool consumed;
        try { consumed = current.OnNavigate(direction); }
        catch (Exception e) { engine.Log.Exception(e, $"navigation of {current}"); consumed = true; }
        if (consumed) return;
        var next = Neighbour(current, direction);
        if (next != null) Selected = next.SceneObject;
    }

    // The navigable selectables of the open list, else of the front-most canvas that has any.
    private void CollectCandidates()
    {
        candidates.Clear();
        int bestOrder = int.MinValue;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!s.IsNavigable || s.GetComponent<RectTransform>() == null) continue;
            if (modalRoot != null)
            {
                if (s.Transform.IsChildOf(modalRoot.Transform)) candidates.Add(s);
                continue;
            }
            var canvas = s.GetComponentInParent<Canvas>();
            if (canvas == null || !canvas.IsActiveAndEnabled) continue;
            if (canvas.SortOrder > bestOrder) { bestOrder = canvas.SortOrder; candidates.Clear(); }
            if (canvas.SortOrder == bestOrder) candidates.Add(s);
        }
    }

    private Vector2 CanvasSizeOf(Selectable s)
    {
        float w = engine.Render.ScreenWidth, h = engine.Render.ScreenHeight;
        var canvas = s.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.SizeFor(w, h) : new Vector2(w, h);
    }

    private UIRectangle RectOf(Selectable s) => s.GetComponent<RectTransform>()!.GetCanvasRect(CanvasSizeOf(s));

    private Vector2 CentreOf(Selectable s) => RectOf(s).Center;

    // Reading order: top row first, left to right within a row (rows are 24 canvas units apart or more).
    private static bool ReadsBefore(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > 24f ? a.Y > b.Y : a.X < b.X;

    private Selectable FirstInReadingOrder()
    {
        var best = candidates[0];
        var bestAt = CentreOf(best);
        for (int i = 1; i < candidates.Count; i++)
        {
            var at = CentreOf(candidates[i]);
            if (ReadsBefore(at, bestAt)) { best = candidates[i]; bestAt = at; }
        }
        return best;
    }

    private Selectable NextInReadingOrder(Selectable current, bool backwards)
    {
        var from = CentreOf(current);
        Selectable? best = null, wrap = null;
        Vector2 bestAt = default, wrapAt = default;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == current) continue;
            var at = CentreOf(c);
            bool after = backwards ? ReadsBefore(at, from) : ReadsBefore(from, at);
            if (after && (best == null || (backwards ? ReadsBefore(bestAt, at) : ReadsBefore(at, bestAt)))) { best = c; bestAt = at; }
            if (wrap == null || (backwards ? ReadsBefore(wrapAt, at) : ReadsBefore(at, wrapAt))) { wrap = c; wrapAt = at; }
        }
        return best ?? wrap ?? current;
    }

    private Selectable? Neighbour(Selectable current, NavDirection direction)
    {
        var explicitNext = direction switch
        {
            NavDirection.Up => current.NavigateUp,
            NavDirection.Down => current.NavigateDown,
            NavDirection.Left => current.NavigateLeft,
            _ => current.NavigateRight,
        };
        if (explicitNext != null && explicitNext.IsNavigable) return explicitNext;
        var d = direction switch
        {
            NavDirection.Up => new Vector2(0, 1),
            NavDirection.Down => new Vector2(0, -1),
            NavDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var fromRect = RectOf(current);
        var from = fromRect.Center;
        bool vertical = direction is NavDirection.Up or NavDirection.Down;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == current) continue;
            var r = RectOf(c);
            var v = r.Center - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            // Sideways distance between the rectangles (0 when they overlap across the move), so a wide row
            // straight below beats a narrow button further down that happens to sit nearer the centre line.
            float gap = vertical
                ? MathF.Max(0f, MathF.Max(r.X - (fromRect.X + fromRect.Width), fromRect.X - (r.X + r.Width)))
                : MathF.Max(0f, MathF.Max(r.Y - (fromRect.Y + fromRect.Height), fromRect.Y - (r.Y + r.Height)));
            float centreOffset = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // Not beside the way at all and far off to the side: that is another direction.
            if (gap > 0f && centreOffset > along * 2f) continue;
            float score = along + gap * 2.5f + centreOffset * 0.1f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    // ------------------------------------------------------------------ pointer life

    private void Press(PointerEventData p, Vector2 position)
    {
        p.Clear();
        p.InUse = true;
        p.Position = p.PressPosition = position;
        var hit = Raycast(position, out var canvas, out float scale, out var canvasPosition);
        p.Canvas = canvas;
        p.CanvasScale = scale;
        p.CanvasPosition = p.PressCanvasPosition = canvasPosition;
        if (hit == null) return;
        p.PressTarget = hit;
        var down = FindHandler(hit, Kind.Down);
        p.ClickTarget = FindHandler(hit, Kind.Click);
        p.PointerPress = down ?? p.ClickTarget;
        p.PointerDrag = FindHandler(hit, Kind.Drag);
        if (down != null) Send(down, p, Kind.Down);
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        if (position == p.Position) return;
        p.Delta = position - p.Position;
        p.Position = position;
        if (!p.Dragged && Vector2.DistanceSquared(position, p.PressPosition) > DragThreshold * DragThreshold) p.Dragged = true;
        p.CanvasPosition = ToCanvas(position, p.CanvasScale);
        if (p.PointerDrag != null) Send(p.PointerDrag, p, Kind.Drag);
    }

    private void Release(PointerEventData p, Vector2 position)
    {
        if (position != p.Position)
        {
            p.Delta = position - p.Position;
            p.Position = position;
            p.CanvasPosition = ToCanvas(position, p.CanvasScale);
        }
        if (p.PointerPress != null) Send(p.PointerPress, p, Kind.Up);
        // A press that turned into a drag of something else (a scroll view under a button) is no click.
        bool draggedAway = p.Dragged && p.PointerDrag != null && p.PointerDrag != p.ClickTarget;
        if (p.ClickTarget != null && !draggedAway)
        {
            var hit = Raycast(position, out _, out _, out _);
            if (hit != null && FindHandler(hit, Kind.Click) == p.ClickTarget) Send(p.ClickTarget, p, Kind.Click);
        }
        p.Clear();
    }

    private int FindTouch(int id)
    {
        for (int i = 0; i < touchPointers.Length; i++)
            if (touchPointers[i] is { InUse: true } p && p.PointerId == id) return i;
        return -1;
    }

    private int AcquireTouch(int id)
    {
        int existing = FindTouch(id);
        if (existing >= 0) { Release(touchPointers[existing], touchPointers[existing].Position); return existing; }
        for (int i = 0; i < touchPointers.Length; i++)
        {
            touchPointers[i] ??= new PointerEventData();
            if (!touchPointers[i].InUse) { touchPointers[i].PointerId = id; return i; }
        }
        int slot = touchPointers.Length;
        Array.Resize(ref touchPointers, slot * 2);
        Array.Resize(ref touchSeenFrame, slot * 2);
        touchPointers[slot] = new PointerEventData { PointerId = id };
        return slot;
    }

    // ------------------------------------------------------------------ delivery

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Drag => c is IDragHandler,
        Kind.Scroll => c is IScrollHandler,
        _ => c is ISubmitHandler,
    };

    private static SceneObject? FindHandler(SceneObject start, Kind kind)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                var c = obj.GetComponentAt(i);
                if (c.IsActiveAndEnabled && Handles(c, kind)) return obj;
            }
        }
        return null;
    }

    private void Send(SceneObject target, PointerEventData p, Kind kind)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: if (c is IPointerDownHandler d) d.OnPointerDown(p); break;
                    case Kind.Up: if (c is IPointerUpHandler u) u.OnPointerUp(p); break;
                    case Kind.Click: if (c is IPointerClickHandler k) k.OnPointerClick(p); break;
                    case Kind.Drag: if (c is IDragHandler g) g.OnDrag(p); break;
                    case Kind.Submit: if (c is ISubmitHandler s) s.OnSubmit(); break;
                }
            }
            catch (Exception e) { engine.Log.Exception(e, $"{kind} handler of {c}"); }
        }
    }

    private void SendScroll(SceneObject target, float wheel)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not IScrollHandler h || !target.GetComponentAt(i).IsActiveAndEnabled) continue;
            try { h.OnScroll(mouse, wheel); }
            catch (Exception e) { engine.Log.Exception(e, $"Scroll handler of {target.Name}"); }
        }
    }

    // ------------------------------------------------------------------ hit-testing

    private Vector2 ToCanvas(Vector2 window, float scale) =>
        new(window.X / scale, (engine.Render.ScreenHeight - window.Y) / scale);

    // Front-most first: higher sort order, then the canvas enabled later.
    private void SortCanvases()
    {
        var list = engine.Render.Canvases;
        if (order.Length < list.Count) order = new Canvas[Math.Max(list.Count, order.Length * 2)];
        orderCount = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            int at = orderCount;
            while (at > 0 && order[at - 1].SortOrder < c.SortOrder) { order[at] = order[at - 1]; at--; }
            order[at] = c;
            orderCount++;
        }
    }

    private SceneObject? Raycast(Vector2 window, out Canvas? canvas, out float scale, out Vector2 canvasPosition)
    {
        float w = engine.Render.ScreenWidth, h = engine.Render.ScreenHeight;
        for (int i = 0; i < orderCount; i++)
        {
            var c = order[i];
            if (!c.IsActiveAndEnabled) continue;
            float s = c.ScaleFor(w, h);
            if (!(s > 0f) || !float.IsFinite(s)) continue;
            var size = new Vector2(w / s, h / s);
            var point = new Vector2(window.X / s, (h - window.Y) / s);
            var full = new UIRectangle(0, 0, size.X, size.Y);
            var hit = HitTest(c.SceneObject, full, full, point, isRoot: true);
            if (hit != null)
            {
                canvas = c; scale = s; canvasPosition = point;
                return hit;
            }
        }
        // Nothing caught the pointer: report positions in the front canvas's units (or pixels).
        canvas = orderCount > 0 ? order[0] : null;
        scale = canvas != null ? canvas.ScaleFor(w, h) : 1f;
        if (!(scale > 0f) || !float.IsFinite(scale)) scale = 1f;
        canvasPosition = ToCanvas(window, scale);
        return null;
    }

    private static SceneObject? HitTest(SceneObject obj, in UIRectangle parentRect, in UIRectangle full, Vector2 point, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (!isRoot && obj.GetComponent<Canvas>() != null) return null; // a nested canvas is tested on its own
        var rt = obj.GetComponent<RectTransform>();
        var rect = rt != null ? rt.Resolve(parentRect) : full;
        // Like RectTransform.GetCanvasRect: children of an object without a RectTransform lay out in the whole canvas.
        var childParent = rt != null ? rect : full;
        var t = obj.Transform;
        bool clipped = rt != null && rt.ClipChildren && !rect.Contains(point);
        for (int i = clipped ? -1 : t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(t.GetChild(i).SceneObject, childParent, full, point, isRoot: false);
            if (hit != null) return hit;
        }
        if (rt == null || !rect.Contains(point)) return null;
        var image = obj.GetComponent<UIImage>();
        return image != null && image.IsActiveAndEnabled && image.RaycastTarget ? obj : null;
    }
}
