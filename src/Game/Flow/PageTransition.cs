using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>
/// A page's entrance: each time the page is shown it fades in and rises a little over <see cref="Duration"/> real
/// seconds (pages open in the menu and over a paused game alike), and its first control takes the focus.
/// </summary>
public sealed class PageTransition : Component
{
    public const float Duration = 0.18f;
    public const float Rise = 28f;

    /// <summary>The control focused when the page opens, or null.</summary>
    public Selectable? firstSelected;

    private UIGroup? group;
    private RectTransform? rect;
    private Vector2 restPosition;
    private float elapsed = Duration;
    private bool focusPending;

    public bool Running => elapsed < Duration;

    protected override void Awake()
    {
        group = GetComponent<UIGroup>() ?? SceneObject.AddComponent<UIGroup>();
        rect = GetComponent<RectTransform>();
        if (rect != null) restPosition = rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        Apply();
        // The page's controls wake after the page itself: the focus moves once they are switched on.
        focusPending = firstSelected != null;
        TakeFocus();
    }

    private void TakeFocus()
    {
        if (!focusPending || firstSelected == null || !firstSelected.IsNavigable) return;
        focusPending = false;
        // Someone already chose a control of this page (the button a page was opened from, on the way back).
        var selected = Engine.UIEvents.Selected;
        if (selected != null && selected.ActiveInHierarchy && selected.Transform.IsChildOf(Transform)) return;
        firstSelected.Select();
    }

    protected override void OnDisable()
    {
        elapsed = Duration;
        focusPending = false;
        Apply();
    }

    protected override void Update()
    {
        TakeFocus();
        if (elapsed >= Duration) return;
        elapsed += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = Math.Clamp(elapsed / Duration, 0f, 1f);
        float ease = 1f - (1f - t) * (1f - t);
        if (group != null) group.Alpha = ease;
        if (rect != null) rect.AnchoredPosition = restPosition + new Vector2(0f, -Rise * (1f - ease));
    }
}
