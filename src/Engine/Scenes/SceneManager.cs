namespace TileArena.Engine;

/// <summary>
/// The registry of scenes by name. Loading replaces the current scene at the end of the frame, keeps objects
/// marked to survive, then raises <see cref="SceneLoaded"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<GameEngine>> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneManager(GameEngine engine) { this.engine = engine; }

    /// <summary>Name of the scene that is loaded now; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene is built, with its name.</summary>
    public Signal<string> SceneLoaded { get; } = new();

    /// <summary>Raised before the old scene is torn down (stores are saved here).</summary>
    public Signal<string> SceneUnloading { get; } = new();

    public void Register(string name, Action<GameEngine> build) => builders[name] = build;
    public bool Has(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame. Unknown names are refused.</summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Log.Error($"Scene '{name}' is not registered.");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Loads a scene at once (start of the app and tests).</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        ApplyPendingLoad();
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        SceneUnloading.Raise(ActiveSceneName, engine.Log, "scene unloading");
        // Before the first scene nothing is torn down: what the start wrote goes to disk on a worker, off the
        // first frame's path (the end of a frame takes the outcome, the exit waits for it).
        if (ActiveSceneName.Length == 0) engine.Saver.SaveAllInBackground();
        else engine.SaveStores();
        engine.DestroyForSceneLoad();
        ActiveSceneName = name;
        engine.BeginBuild();
        try { builders[name](engine); }
        catch (Exception e) { engine.Log.Exception(e, $"building scene '{name}'"); }
        finally { engine.EndBuild(); }
        SceneLoaded.Raise(name, engine.Log, "scene loaded");
    }
}
