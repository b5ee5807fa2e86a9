using System.Numerics;

namespace TileArena.Engine.Tests.Input;

/// <summary>A 1280×720 window with one canvas and helpers to press, move and release the mouse and fingers.</summary>
internal sealed class UIFixture
{
    public readonly TestEngine T = new();
    public readonly Canvas Canvas;
    public readonly List<string> Journal = new();
    public GameEngine Engine => T.Engine;
    public InputState Input => T.Engine.Input;

    /// <summary>With the default reference resolution a canvas unit is a window pixel (y flipped).</summary>
    public UIFixture(float referenceWidth = 1280, float referenceHeight = 720)
    {
        Engine.Render.ScreenWidth = 1280;
        Engine.Render.ScreenHeight = 720;
        Canvas = AddCanvas("Canvas", 0, referenceWidth, referenceHeight);
        T.Frames(1);
    }

    public Canvas AddCanvas(string name, int sortOrder, float referenceWidth = 1280, float referenceHeight = 720)
    {
        var c = Engine.CreateObject(name).AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An element with a rectangle, a pointer-catching image and (unless told otherwise) a recording handler.</summary>
    public SceneObject Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size,
                               bool handler = true, bool target = true)
    {
        var obj = Engine.CreateObject(name, parent ?? Canvas.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot;
        rt.AnchoredPosition = position; rt.SizeDelta = size;
        obj.AddComponent<UIImage>().RaycastTarget = target;
        if (handler) obj.AddComponent<PointerRecorder>().Journal = Journal;
        return obj;
    }

    /// <summary>A box given by its lower-left corner and size in canvas units (anchored at the canvas's lower left).</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, Transform? parent = null, bool handler = true, bool target = true) =>
        Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), handler, target);

    public void MouseDown(float x, float y) { Input.MousePosition = new Vector2(x, y); Input.SetMouseButton(MouseButton.Left, true); T.Frames(1); }
    public void MouseMove(float x, float y) { Input.MousePosition = new Vector2(x, y); T.Frames(1); }
    public void MouseUp(float x, float y) { Input.MousePosition = new Vector2(x, y); Input.SetMouseButton(MouseButton.Left, false); T.Frames(1); }
    public void Click(float x, float y) { MouseDown(x, y); MouseUp(x, y); }

    /// <summary>Reports these fingers as down for one frame (the others are lifted).</summary>
    public void Fingers(params (int id, float x, float y)[] fingers)
    {
        Input.BeginTouches();
        foreach (var f in fingers) Input.AddTouch(f.id, new Vector2(f.x, f.y));
        Input.EndTouches();
        T.Frames(1);
    }

    public List<string> Take() { var r = new List<string>(Journal); Journal.Clear(); return r; }
}

/// <summary>Writes every pointer event it receives as "object.kind".</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public List<string> Journal = new();
    public readonly List<PointerEventData> Seen = new();
    public void OnPointerDown(PointerEventData e) { Journal.Add($"{Name}.down"); Seen.Add(e); }
    public void OnPointerUp(PointerEventData e) { Journal.Add($"{Name}.up"); Seen.Add(e); }
    public void OnPointerClick(PointerEventData e) { Journal.Add($"{Name}.click"); Seen.Add(e); }
    public void OnDrag(PointerEventData e) { Journal.Add($"{Name}.drag"); Seen.Add(e); }
}
