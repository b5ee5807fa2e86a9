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
    private enum Kind { Down, Up, Click, Drag, Submit }

    private readonly GameEngine engine;
    private readonly PointerEventData mouse = new() { PointerId = PointerEventData.MousePointerId };
    private PointerEventData[] touchPointers = new PointerEventData[10];
    private int[] touchSeenFrame = new int[10];
    private Canvas[] order = new Canvas[8];
    private int orderCount;
    private int frame;

    internal UIEventSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>
    /// The object that has the focus: it receives "Submit". Keyboard and gamepad navigation between buttons
    /// moves this selection (not done yet; scenes may set it).
    /// </summary>
    public SceneObject? Selected { get; set; }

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

        var selected = Selected;
        if (selected != null && !selected.IsDestroyed && selected.ActiveInHierarchy && input.GetButtonDown("Submit"))
            Send(selected, mouse, Kind.Submit);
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
        if (p.ClickTarget != null)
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
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(t.GetChild(i).SceneObject, childParent, full, point, isRoot: false);
            if (hit != null) return hit;
        }
        if (rt == null || !rect.Contains(point)) return null;
        var image = obj.GetComponent<UIImage>();
        return image != null && image.IsActiveAndEnabled && image.RaycastTarget ? obj : null;
    }
}
