/*
 * Plays the levels scene through simulated input and judges the outcome from game objects and
 * stored totals. The first test is a closed loop: each pass reads the positions of player and
 * enemies, sets both sticks from them and advances one frame. The second builds its own engine,
 * pushes four directions in turn by stick or arrow keys, and looks at the menu focus after each
 * release.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Tests.Fixtures;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Play;

/// <summary>The real levels scene played through a gamepad by a script: walk in circles, aim at the nearest enemy.</summary>
public class FScenePlayTests : PlaySceneTests
{

    [Fact]
    public void Scripted_gamepad_play_kills_the_enemies_of_the_first_waves()
    {
        var t = Open(SceneNames.FScene);
        var e = t.Engine;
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
        // The loop ends at wave 3, on death or after 7200 frames, so a wave that never finishes
        // becomes a failed assert and not a hang. The asserts below tell the three endings apart.
        while (spawner.currentWaveNumber < 3 && frames < 60 * 120 && !living.IsDead)
        {
            // Negative damage heals. It comes on frame 0 and every 30 frames after.
            if (frames % 30 == 0) living.TakeDamage(-100f); // this script aims, it does not dodge
            float time = e.Time.Time;
            var me = player.Transform.Position;
            // Walk a slow circle near the centre, so the spawner never counts the player as camping.
            var toCentre = -new Vector2(me.X, me.Z) * 0.15f;
            // The circling part has length 0.7 and the pull grows by 0.15 per unit from the
            // centre: 6 units out along x it is 0.9, which outweighs the circle and turns the
            // player back. The sum can pass 1, hence the clamps. World z goes to the stick's y
            // axis.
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
                // The squared distance is enough to rank enemies, so no root is taken.
                float d = Vector3.DistanceSquared(enemy.Transform.Position, me);
                if (d < best) { best = d; nearest = enemy; }
            }
            // The pistol fires once per push of the stick: let go for two frames in every ten, as a player flicks it.
            if (nearest != null && frames % 10 < 8)
            {
                var to = nearest.Transform.Position - me;
                // Height is dropped and the length set to 1, so the stick is pushed fully however
                // near the enemy is.
                var aim = Vector2.Normalize(new Vector2(to.X, to.Z));
                pad.SetAxis(GamepadAxis.RightX, aim.X);
                pad.SetAxis(GamepadAxis.RightY, aim.Y);
            }
            else
            {
                // Reached in frames 8 and 9 of every ten, and whenever no living enemy was found.
                pad.SetAxis(GamepadAxis.RightX, 0f);
                pad.SetAxis(GamepadAxis.RightY, 0f);
            }
            t.Frames(1);
            frames++;
        }

        Assert.False(living.IsDead, $"died at {player.Transform.Position} after {frames} frames, wave {spawner.currentWaveNumber}, health {living.health}");
        Assert.True(spawner.currentWaveNumber >= 3, $"reached wave {spawner.currentWaveNumber} in {frames} frames");
        int kills = e.Protected.GetInt("TotalEnemyDie");
        // Wave numbers count from 1 and the array from 0, so reaching wave 3 means the waves at
        // index 0 and 1 have been played out.
        Assert.True(kills >= spawner.waves[0].enemyCount + spawner.waves[1].enemyCount, $"{kills} kills");
        Assert.True(e.Protected.GetInt("BestScore") > 0);
        Assert.True(t.NoExceptionsLogged);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_by_arrow_keys_or_stick_never_puts_the_focus_on_the_touch_reload_button(bool pad)
    {
        var t = new TestEngine(fixedStep: 0.03f);
        var e = t.Engine;
        GameScenes.RegisterAll(e);
        Assert.True(e.Scenes.LoadNow(SceneNames.FScene));
        t.Seconds(4f); // the start countdown
        var stick = e.Input.GetGamepad(0);
        for (int i = 0; i < 4; i++)
        {
            // Up, right, down, left: each a fresh direction, so the menu's focus would move every time.
            var d = i switch { 0 => new Vector2(0f, 1f), 1 => new Vector2(1f, 0f), 2 => new Vector2(0f, -1f), _ => new Vector2(-1f, 0f) };
            if (pad)
            {
                stick.Connected = true;
                stick.SetAxis(GamepadAxis.LeftX, d.X);
                stick.SetAxis(GamepadAxis.LeftY, d.Y);
            }
            else e.Input.SetKey(i switch { 0 => Key.Up, 1 => Key.Right, 2 => Key.Down, _ => Key.Left }, true);
            t.Frames(10);
            // Stick and keys are both let go, whichever was used, and two frames pass so that the
            // next direction starts from rest.
            stick.SetAxis(GamepadAxis.LeftX, 0f);
            stick.SetAxis(GamepadAxis.LeftY, 0f);
            e.Input.SetKey(Key.Up, false); e.Input.SetKey(Key.Right, false); e.Input.SetKey(Key.Down, false); e.Input.SetKey(Key.Left, false);
            t.Frames(2);
            var focused = e.UIEvents.Selected;
            Assert.True(focused == null || focused.Name != "Reload Button", "the reload button took the focus");
            // Fails only when the focus is visible and sits on a Selectable that is not Focusable.
            // Having nothing selected passes.
            Assert.False(e.UIEvents.FocusVisible && focused != null && focused.GetComponent<Selectable>() is { Focusable: false });
        }
        var buttons = new List<Button>();
        e.FindObjectsOfType(buttons);
        var reload = buttons.Find(b => b.SceneObject.Name == "Reload Button");
        Assert.NotNull(reload);
        Assert.True(reload!.Interactable && reload.IsActiveAndEnabled); // still there for the pointer
        Assert.True(t.NoExceptionsLogged);
    }
}
