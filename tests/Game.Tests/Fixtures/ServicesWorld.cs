using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Services;

namespace TileArena.Game.Tests.Fixtures;

/// <summary>
/// A headless engine for the progression and service components: in-memory stores, a local clock and a steady
/// clock the test moves by hand, the local game-services platform (signed in or not), and objects made on demand.
/// Class-wide state is reset before and after.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    public readonly TestEngine T = new();
    public GameEngine E => T.Engine;
    public DateTime Now = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Local);
    public double Steady;

    public ServicesWorld(bool signedIn = true, string? language = null)
    {
        GameStatics.ResetAll();
        E.Services.LocalNow = () => Now;
        E.Services.SteadySeconds = () => Steady;
        E.Render.ScreenWidth = 1280;
        E.Render.ScreenHeight = 720;
        if (language != null) E.Settings.SetString("Language", language);
        if (signedIn) SignIn();
    }

    public LocalGamesPlatform Platform => (LocalGamesPlatform)GameServicesHub.Platform(E);

    public void SignIn()
    {
        Platform.Activate(false);
        Platform.SignIn(0, new Random(3));
        Game.Services.PlayGames.platform = Platform;
    }

    /// <summary>A new object carrying a component of type T (woken at once; it starts on the next frame).</summary>
    public T Add<T>(string name = "") where T : Component, new() => E.CreateObject(name.Length > 0 ? name : typeof(T).Name).AddComponent<T>();

    /// <summary>A game-services wrapper as the menu has one.</summary>
    public PlayGames PlayGames() => Add<PlayGames>();

    public int Coins
    {
        get => E.Protected.GetInt("GoAwayCheater");
        set => E.Protected.SetInt("GoAwayCheater", value);
    }

    public void Frames(int n = 1) => T.Frames(n);

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in T.LogSink.Lines) if (l.Message == line) n++;
        return n;
    }

    public bool Logged(string fragment) => T.LogSink.Contains(fragment);

    public void Dispose() => GameStatics.ResetAll();
}
