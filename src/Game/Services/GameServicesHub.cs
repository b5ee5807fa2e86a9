using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Scenes;

namespace TileArena.Game.Services;

/// <summary>
/// Sets up the game's own platform services on an engine the first time any of them is asked for: the local
/// game-services platform, the house adverts and the notifications, plus one object that survives scene loads
/// with the toasts, the reminder clock and the cheat checks. Services the host already put in place are kept.
/// </summary>
public static class GameServicesHub
{
    public const string RootName = "Game Services";

    /// <summary>The engine's game-services platform (the local one unless the host gave another).</summary>
    public static IGameServicesPlatform Platform(GameEngine engine)
    {
        if (engine.Services.GameServices is { } existing) { EnsureRoot(engine); return existing; }
        var local = new LocalGamesPlatform(engine.Protected, engine.Log, () => engine.Services.LocalNow());
        local.Unlocked += info => Toast(engine, Lang.Pick(engine.Settings, "Achievement unlocked: " + info.TitleEn, "Достижение получено: " + info.TitleRu));
        local.ScreenRequested += achievements => ServicesScreen.Open(engine, achievements);
        engine.Services.GameServices = local;
        EnsureRoot(engine);
        return local;
    }

    /// <summary>The local platform, or null when the host plugged in another.</summary>
    public static LocalGamesPlatform? Local(GameEngine engine) => Platform(engine) as LocalGamesPlatform;

    public static IVideoAds Adverts(GameEngine engine)
    {
        if (engine.Services.VideoAds is { } existing) return existing;
        var ads = new HouseAdverts(engine);
        engine.Services.VideoAds = ads;
        return ads;
    }

    public static ILocalNotifications Notifications(GameEngine engine)
    {
        if (engine.Services.Notifications is { } existing) return existing;
        var n = new LocalNotifications(engine);
        engine.Services.Notifications = n;
        EnsureRoot(engine);
        return n;
    }

    /// <summary>Shows a toast in the window.</summary>
    public static void Toast(GameEngine engine, string message) => EnsureRoot(engine)?.Show(message);

    /// <summary>The toasts of the services' object, making it when there is none yet.</summary>
    public static Toasts? EnsureRoot(GameEngine engine)
    {
        var existing = engine.FindObjectOfType<Toasts>();
        if (existing != null) return existing;
        var canvas = UiParts.Overlay(engine, RootName, Toasts.SortOrder);
        var obj = canvas.SceneObject;
        obj.SurviveSceneLoads = true;
        var toasts = obj.AddComponent<Toasts>();
        toasts.Build(engine, canvas.Transform);
        obj.AddComponent<ReminderClock>();
        obj.AddComponent<AntiCheat.SpeedCheck>();
        obj.AddComponent<AntiCheat.CoinCheck>();
        return toasts;
    }
}
