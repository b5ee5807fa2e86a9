using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Testing;

namespace TileArena.Game.Tests.SettingsTests;

/// <summary>
/// A bare engine for the settings components: stored values are written before anything is built, objects are
/// added with <see cref="Add{T}"/>, and frames run at a fixed frame time. The dispatcher's registry is cleared
/// before and after, and a driver forwards its passes.
/// </summary>
public sealed class SettingsWorld : IDisposable
{
    public readonly TestEngine T = new();
    public GameEngine Engine => T.Engine;
    public SettingsStore Settings => T.Engine.Settings;
    public ProtectedStore Protected => T.Engine.Protected;
    public RenderWorld Render => T.Engine.Render;

    public SettingsWorld(float frameTime = 1f / 60f)
    {
        VeskCacheCore.Reset();
        T.FrameTime = frameTime;
        Render.ScreenWidth = 1280;
        Render.ScreenHeight = 720;
        Engine.CreateObject("Driver").AddComponent<VeskCacheEntry>();
    }

    /// <summary>A new object with one component; <paramref name="setup"/> runs before the component wakes.</summary>
    public T Add<T>(string name, Action<T>? setup = null, bool dispatched = false) where T : Component, new()
    {
        var obj = Engine.CreateObject(name);
        Engine.BeginBuild();
        try
        {
            var c = obj.AddComponent<T>();
            setup?.Invoke(c);
            if (dispatched) obj.AddComponent<VeskCacheInstallMachine>();
            return c;
        }
        finally { Engine.EndBuild(); }
    }

    /// <summary>An object with a rectangle, for markers and texts.</summary>
    public SceneObject Rect(string name, Vector2 position)
    {
        var obj = Engine.CreateObject(name);
        obj.AddComponent<RectTransform>().AnchoredPosition = position;
        return obj;
    }

    public void Frames(int n) => T.Frames(n);
    public void Seconds(float s) => T.Seconds(s);

    /// <summary>How many log lines contain the fragment.</summary>
    public int LogCount(string fragment)
    {
        int n = 0;
        foreach (var l in T.LogSink.Lines) if (l.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose() => VeskCacheCore.Reset();
}
