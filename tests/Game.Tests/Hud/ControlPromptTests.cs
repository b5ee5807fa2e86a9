/*
 * Loads the levels scene with reload rebound to F, then checks that the prompt switches to gamepad
 * wording and back, one frame after each change of device.
 */
using TileArena.Engine;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Hud;

/// <summary>The line at the foot of the play screen follows the device used last and names the bound controls.</summary>
public class ControlPromptTests
{
    [Fact]
    public void The_prompt_follows_the_last_device_and_names_rebound_controls()
    {
        using var t = new TestEngine(fixedStep: 0.03f);
        var e = t.Engine;
        // Stored before the scene is built, so the very first prompt must already begin with F.
        e.Settings.SetString("Bind.KBM.Reload", "<Keyboard>/f");
        GameScenes.RegisterAll(e);
        Assert.True(e.Scenes.LoadNow(SceneNames.FScene));
        t.Frames(2);
        var prompt = e.FindObjectOfType<ControlPrompt>()!;
        Assert.Equal(0, prompt.Shown);
        Assert.StartsWith("F  reload", prompt.text!.Text, StringComparison.Ordinal);

        var pad = e.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetButton(GamepadButton.North, true);
        t.Frames(1);
        Assert.Equal(1, prompt.Shown);
        Assert.StartsWith("X / Square  reload", prompt.text.Text, StringComparison.Ordinal);

        // North is let go first, so in the next frame Q is the newest input and nothing held on
        // the pad competes with it.
        pad.SetButton(GamepadButton.North, false);
        e.Input.SetKey(Key.Q, true);
        t.Frames(1);
        Assert.Equal(0, prompt.Shown);
        Assert.True(t.NoExceptionsLogged);
    }
}
