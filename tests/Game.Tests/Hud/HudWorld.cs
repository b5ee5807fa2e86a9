using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Hud;

/// <summary>Raises the class-wide enemy death as a lethal hit on an enemy would.</summary>
public sealed class KillSignal : Enemy
{
    public static void Kill(Log log) => RaiseOnDeathStatic(log);
}

/// <summary>The player stand-in: health and death only.</summary>
public sealed class HudPlayer : LivingEntity { }

/// <summary>Counts fixed steps and the game time they cover, and the real time they run at.</summary>
public sealed class FixedStepProbe : Component
{
    public readonly List<(float Real, float Step)> Steps = new();
    protected override void FixedUpdate() => Steps.Add((Time.UnscaledTime, Time.DeltaTime));
}

/// <summary>
/// A play scene with everything the HUD works with: the dispatcher's driver, a real spawner (no arena, so it
/// never spawns: tests set its alive count and raise kills themselves), a player tagged "Ground" with a
/// rigid body, the HUD from <see cref="HudBuilder"/> and two lifetime-total texts the builder leaves out.
/// Slow motion is off unless a test asks for a setting (null: the key is absent).
/// </summary>
public sealed class HudWorld : IDisposable
{
    public readonly TestEngine T;
    public readonly string Scene;
    public HudBuilder.HudParts Hud = null!;
    public Spawner Spawner = null!;
    public HudPlayer? Player;
    public Rigidbody? Body;
    public UIText TotalText = null!, TotalInfinityText = null!;
    public FixedStepProbe Probe = null!;
    public TouchSticks.Sticks Sticks;
    public int Builds;

    public GameEngine Engine => T.Engine;
    public GameUI Ui => Hud.Ui;
    public ScoreKeeper Keeper => Hud.ScoreKeeper;

    public static Wave[] Waves(int count, int enemies = 5)
    {
        var waves = new Wave[count];
        for (int i = 0; i < count; i++) waves[i] = new Wave { enemyCount = enemies + i };
        return waves;
    }

    public HudWorld(string scene = SceneNames.FScene, string? language = null, int? slowMo = ScoreKeeper.SlowMotionOff, Wave[]? waves = null,
        float frameTime = 1f / 60f, Action<GameEngine>? before = null, bool withPlayer = true, bool sticks = false)
    {
        GameStatics.ResetAll();
        Scene = scene;
        T = new TestEngine { FrameTime = frameTime };
        if (language != null) Engine.Settings.SetString("Language", language);
        if (slowMo != null) Engine.Settings.SetInt("SlowMoValue", slowMo.Value);
        before?.Invoke(Engine);
        var waveList = waves ?? Waves(3);
        Engine.Scenes.Register(scene, e =>
        {
            Builds++;
            e.CreateObject("Driver").AddComponent<VeskCacheEntry>();
            Spawner = e.CreateObject("Spawner").AddComponent<Spawner>();
            Spawner.waves = CloneAll(waveList);
            if (withPlayer)
            {
                var p = e.CreateObject("Player");
                p.Tag = "Ground";
                Player = p.AddComponent<HudPlayer>();
                Player.startingHealth = 10f;
                Body = p.AddComponent<Rigidbody>();
                Body.UseGravity = false;
            }
            if (sticks)
            {
                var stickCanvas = e.CreateObject("Sticks Canvas").AddComponent<Canvas>();
                Sticks = TouchSticks.Build(e, stickCanvas.Transform);
            }
            Hud = HudBuilder.BuildHud(e, Spawner);
            TotalText = e.CreateObject("Total").AddComponent<UIText>();
            TotalInfinityText = e.CreateObject("Total Infinity").AddComponent<UIText>();
            Hud.Ui.HowEnemyDie = TotalText;
            Hud.Ui.HowEnemyDieInfinity = TotalInfinityText;
            Probe = e.CreateObject("Probe").AddComponent<FixedStepProbe>();
        });
        Engine.Scenes.LoadNow(scene);
    }

    private static Wave[] CloneAll(Wave[] waves)
    {
        var copy = new Wave[waves.Length];
        for (int i = 0; i < waves.Length; i++) copy[i] = waves[i].Clone();
        return copy;
    }

    public void Frames(int n) => T.Frames(n);
    public void Seconds(float s) => T.Seconds(s);

    /// <summary>One kill, as a lethal hit on an enemy raises it.</summary>
    public void Kill() => KillSignal.Kill(Engine.Log);

    /// <summary>Kills the player outright.</summary>
    public void KillPlayer() => Player!.TakeDamage(1000f);

    public Vector2 BannerPosition => Ui.newWaveBanner!.AnchoredPosition;

    /// <summary>The window position of an element's centre, for a window of the engine's screen size.</summary>
    public Vector2 WindowCentre(RectTransform rect)
    {
        float w = Engine.Render.ScreenWidth, h = Engine.Render.ScreenHeight;
        var canvas = rect.GetComponentInParent<Canvas>()!;
        float s = canvas.ScaleFor(w, h);
        var c = rect.GetCanvasRect(canvas.SizeFor(w, h)).Center;
        return new Vector2(c.X * s, h - c.Y * s);
    }

    public void Dispose()
    {
        T.Dispose();
        GameStatics.ResetAll();
    }
}
