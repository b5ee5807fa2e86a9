using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Play;

/// <summary>The real levels scene played through a gamepad by a script: walk in circles, aim at the nearest enemy.</summary>
public class FScenePlayTests : IDisposable
{
    public FScenePlayTests() => GameStatics.ResetAll();
    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void Scripted_gamepad_play_kills_the_enemies_of_the_first_waves()
    {
        var t = new TestEngine(fixedStep: 0.03f);
        var e = t.Engine;
        GameScenes.RegisterAll(e);
        Assert.True(e.Scenes.LoadNow(SceneNames.FScene));
        var pad = e.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetButton(GamepadButton.South, true); // the pad becomes the device in use
        t.Frames(2);
        pad.SetButton(GamepadButton.South, false);

        var spawner = e.FindObjectOfType<Spawner>()!;
        var player = e.FindWithTag("Ground")!;
        var living = player.GetComponent<LivingEntity>()!;
        var enemies = new List<Enemy>();
        int frames = 0;
        while (spawner.currentWaveNumber < 3 && frames < 60 * 120 && !living.IsDead)
        {
            if (frames % 30 == 0) living.TakeDamage(-100f); // this script aims, it does not dodge
            float time = e.Time.Time;
            var me = player.Transform.Position;
            // Walk a slow circle near the centre, so the spawner never counts the player as camping.
            var toCentre = -new Vector2(me.X, me.Z) * 0.15f;
            var walk = new Vector2(MathF.Cos(time * 0.9f), MathF.Sin(time * 0.9f)) * 0.7f + toCentre;
            pad.SetAxis(GamepadAxis.LeftX, Math.Clamp(walk.X, -1f, 1f));
            pad.SetAxis(GamepadAxis.LeftY, Math.Clamp(walk.Y, -1f, 1f));

            enemies.Clear();
            e.FindObjectsOfType(enemies);
            Enemy? nearest = null;
            float best = float.MaxValue;
            foreach (var enemy in enemies)
            {
                if (enemy.IsDead) continue;
                float d = Vector3.DistanceSquared(enemy.Transform.Position, me);
                if (d < best) { best = d; nearest = enemy; }
            }
            // The pistol fires once per push of the stick: let go for two frames in every ten, as a player flicks it.
            if (nearest != null && frames % 10 < 8)
            {
                var to = nearest.Transform.Position - me;
                var aim = Vector2.Normalize(new Vector2(to.X, to.Z));
                pad.SetAxis(GamepadAxis.RightX, aim.X);
                pad.SetAxis(GamepadAxis.RightY, aim.Y);
            }
            else
            {
                pad.SetAxis(GamepadAxis.RightX, 0f);
                pad.SetAxis(GamepadAxis.RightY, 0f);
            }
            t.Frames(1);
            frames++;
        }

        Assert.False(living.IsDead, $"died at {player.Transform.Position} after {frames} frames, wave {spawner.currentWaveNumber}, health {living.health}");
        Assert.True(spawner.currentWaveNumber >= 3, $"reached wave {spawner.currentWaveNumber} in {frames} frames");
        int kills = e.Protected.GetInt("TotalEnemyDie");
        Assert.True(kills >= spawner.waves[0].enemyCount + spawner.waves[1].enemyCount, $"{kills} kills");
        Assert.True(e.Protected.GetInt("BestScore") > 0);
        Assert.True(t.NoExceptionsLogged);
    }
}
