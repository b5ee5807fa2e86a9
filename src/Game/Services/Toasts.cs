using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Scenes;

namespace TileArena.Game.Services;

/// <summary>
/// Small messages that slide in at the top of the window for a few seconds (an unlocked achievement, a reminder),
/// one after another, on real time. It lives on the services' own canvas, which survives scene loads.
/// </summary>
public sealed class Toasts : Component
{
    public const int SortOrder = 950;
    /// <summary>Real seconds one message stays.</summary>
    public const float ShowTime = 3.2f;
    private const float Fade = 0.25f;

    private readonly Queue<string> waiting = new(8);
    private RectTransform? box;
    private UIText? label;
    private UIGroup? group;
    private float shownFor;

    /// <summary>The message on screen now, or null.</summary>
    public string? Current { get; private set; }
    /// <summary>Every message shown so far in this run (tests and the log read it).</summary>
    public int ShownCount { get; private set; }

    internal void Build(GameEngine e, Transform canvas)
    {
        box = UiParts.Rect(e, canvas, "Toast", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(900f, 96f));
        UiParts.Image(box, new ColorRgba(0.08f, 0.1f, 0.15f, 0.95f), 0.3f);
        var accent = UiParts.Rect(e, box.Transform, "Accent", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(10f, 60f));
        UiParts.Image(accent, UiParts.Accent, 0.5f);
        label = UiParts.Text(UiParts.Fill(e, box.Transform, "Text", 44, 6, 24, 6), "", 34f);
        group = box.SceneObject.AddComponent<UIGroup>();
        box.SceneObject.SetActive(false);
    }

    /// <summary>Queues a message; empty ones are ignored.</summary>
    public void Show(string message)
    {
        if (string.IsNullOrWhiteSpace(message)) return;
        waiting.Enqueue(message);
        Log.Info("Toast: " + message);
    }

    protected override void Update()
    {
        if (Current == null)
        {
            if (waiting.Count == 0) return;
            Current = waiting.Dequeue();
            ShownCount++;
            shownFor = 0f;
            if (label != null) label.Text = Current;
            box?.SceneObject.SetActive(true);
        }
        shownFor += Time.UnscaledDeltaTime;
        float a = MathF.Min(1f, MathF.Min(shownFor / Fade, (ShowTime - shownFor) / Fade));
        if (group != null) group.Alpha = a;
        if (box != null) box.AnchoredPosition = new Vector2(0f, -24f + (1f - MathF.Max(0f, a)) * 60f);
        if (shownFor >= ShowTime)
        {
            Current = null;
            box?.SceneObject.SetActive(false);
        }
    }
}
