using TileArena.Desktop.Input;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Input;

/// <summary>Scripted pad sticks: a script can aim (and so fire) in a real fight.</summary>
public class ScriptedInputTests
{
    [Fact]
    public void A_scripted_stick_holds_its_value_for_its_frames_and_rests_at_zero_outside_them()
    {
        var messages = new List<string>();
        var script = ScriptedInput.Parse("10+5:pad.RightX=0.9,12:pad.RightY=-2,20+2:pad.South,3:pad.Elbow=1,4:pad.LeftX=far", messages);
        Assert.Equal(3, script.Count);
        Assert.Equal(2, messages.Count); // no such axis; a value that is no number

        var input = new InputState();
        script.Apply(input, 12);
        var pad = input.GetGamepad(7);
        Assert.True(pad.Connected);
        Assert.Equal(0.9f, pad.GetAxis(GamepadAxis.RightX));
        Assert.Equal(-1f, pad.GetAxis(GamepadAxis.RightY)); // clamped to the stick's range
        Assert.False(pad.GetButton(GamepadButton.South));

        script.Apply(input, 15);
        Assert.Equal(0f, pad.GetAxis(GamepadAxis.RightX));
        Assert.Equal(0f, pad.GetAxis(GamepadAxis.RightY));
        script.Apply(input, 21);
        Assert.True(pad.GetButton(GamepadButton.South));
    }
}
