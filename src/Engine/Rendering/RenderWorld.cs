namespace TileArena.Engine;

/// <summary>
/// What the host draws: the switched-on renderers, the main camera and light, the canvases, and the
/// display settings the game asks for. Data only; nothing here draws.
/// </summary>
public sealed class RenderWorld
{
    public readonly List<MeshRenderer> Renderers = new(4096);
    public readonly List<Canvas> Canvases = new(8);
    public readonly List<Text3D> Texts3D = new(256);
    private readonly List<Camera> cameras = new(2);
    private readonly List<DirectionalLight> lights = new(2);
    /// <summary>Point lights switched on (muzzle flashes, blasts).</summary>
    public readonly List<PointLight> PointLights = new(16);

    public Camera? MainCamera => cameras.Count > 0 ? cameras[^1] : null;
    public DirectionalLight? Sun => lights.Count > 0 ? lights[^1] : null;

    /// <summary>Bumped whenever a static renderer appears, goes or changes.</summary>
    public int StaticVersion { get; private set; }

    public int TargetFrameRate { get; set; } = -1;
    public bool VSync { get; set; } = true;
    /// <summary>Fraction of the window resolution the 3D scene is drawn at (dynamic resolution).</summary>
    public float RenderScale { get; set; } = 1f;

    private float textScale = 1f;

    /// <summary>
    /// Size of every UI text against its own font size (1 to 2; the player's text-size setting). The host draws each
    /// label this much larger where its rectangle has room, and never smaller than its own size.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }
    private int qualityLevel = QualityProfile.Medium;

    /// <summary>0 VeryLow … 5 Ultra (see <see cref="QualityProfile"/>); a value outside that range is clamped into it.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set
        {
            int level = Math.Clamp(value, 0, QualityProfile.Count - 1);
            if (level == qualityLevel) return;
            qualityLevel = level;
            QualityLevelChanged?.Invoke(level);
        }
    }

    /// <summary>Raised when <see cref="QualityLevel"/> takes a new value (the game keeps the choice).</summary>
    public event Action<int>? QualityLevelChanged;
    public QualityProfile Quality => QualityProfile.For(QualityLevel);
    /// <summary>A full-screen filter drawn over the 3D scene, or null.</summary>
    public Material? ScreenFilter { get; set; }
    /// <summary>Full screen (borderless, the monitor's size) instead of a window.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Window size the game asks for while not full screen; 0 leaves the host's own size.</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    /// <summary>Size of the monitor the window is on, written by the host; 0 while unknown.</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }
    /// <summary>Window size in pixels, written by the host.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>
    /// The playing area on the ground (centre x, centre z, half width, half depth), or zero size when the scene has
    /// none. The host fades what lies beyond it into the background, so the arena's edge reads as a drop.
    /// </summary>
    public System.Numerics.Vector4 PlayArea { get; set; }

    public void MarkStaticChanged() => StaticVersion++;

    internal void OnComponentEnabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                r.RenderIndex = Renderers.Count;
                Renderers.Add(r);
                if (r.IsStatic) StaticVersion++;
                break;
            case Canvas cv: Canvases.Add(cv); break;
            case Text3D t: Texts3D.Add(t); break;
            case Camera cam: cameras.Add(cam); break;
            case DirectionalLight l: lights.Add(l); break;
            case PointLight p: PointLights.Add(p); break;
        }
    }

    internal void OnComponentDisabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                RemoveRenderer(r);
                if (r.IsStatic) StaticVersion++;
                break;
            case Canvas cv: ReferenceSearch.Remove(Canvases, cv); break;
            case Text3D t: RemoveSwap(Texts3D, t); break;
            case Camera cam: ReferenceSearch.Remove(cameras, cam); break;
            case DirectionalLight l: ReferenceSearch.Remove(lights, l); break;
            case PointLight p: RemoveSwap(PointLights, p); break;
        }
    }

    // Renderers know their slot, so switching one off (pooled effects do it all the time) costs no search.
    private void RemoveRenderer(MeshRenderer r)
    {
        int i = r.RenderIndex;
        if (i < 0 || i >= Renderers.Count || Renderers[i] != r) return;
        int last = Renderers.Count - 1;
        var moved = Renderers[last];
        Renderers[i] = moved;
        moved.RenderIndex = i;
        Renderers.RemoveAt(last);
        r.RenderIndex = -1;
    }

    private static void RemoveSwap<T>(List<T> list, T item) where T : class
    {
        int i = ReferenceSearch.IndexOf(list, item);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
