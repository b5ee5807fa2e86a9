/*
 * Checks ScriptedInput, which parses entries of the form frame:name or frame+length:name, with
 * =value for a stick, and applies them to an InputState one frame at a time.
 */
using TileArena.Desktop.Input;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Input;

/// <summary>Scripted presses, and scripted pad sticks: a script can aim (and so fire) in a real fight.</summary>
public class ScriptedInputTests
{
    [Fact]
    public void Presses_land_on_their_frames_held_ones_last_and_bad_entries_are_reported_and_skipped()
    {
        var messages = new List<string>();
        // The first three entries are good: 5+3 holds Right on frames 5, 6 and 7. The other five
        // each give a message: a frame that is no number, an unknown key, an unknown pad button,
        // frame 0 and a length of 0.
        var script = ScriptedInput.Parse("3:Down, 5+3:Right ,4:pad.Start,x:Enter,7:NoSuchKey,2:pad.Nope,0:Enter,6+0:Up", messages);
        Assert.Equal(3, script.Count);
        Assert.Equal(5, messages.Count);

        var input = new InputState();
        var down = new List<string>();
        for (int frame = 1; frame <= 9; frame++)
        {
            // Keys are released before each Apply, but the pad is not. Since S may show only on
            // frame 4, Apply has to release the pad button itself.
            for (int k = 1; k < (int)Key.Count; k++) input.SetKey((Key)k, false);
            script.Apply(input, frame);
            string now = "";
            if (input.GetKey(Key.Down)) now += "D";
            if (input.GetKey(Key.Right)) now += "R";
            if (input.GetGamepadButton(GamepadButton.Start)) now += "S";
            down.Add(now);
        }
        Assert.Equal(new[] { "", "", "D", "S", "R", "R", "R", "", "" }, down);
    }

    [Fact]
    public void A_scripted_stick_holds_its_value_for_its_frames_and_rests_at_zero_outside_them()
    {
        var messages = new List<string>();
        var script = ScriptedInput.Parse("10+5:pad.RightX=0.9,12:pad.RightY=-2,20+2:pad.South,3:pad.Elbow=1,4:pad.LeftX=far", messages);
        Assert.Equal(3, script.Count);
        Assert.Equal(2, messages.Count); // no such axis; a value that is no number

        var input = new InputState();
        script.Apply(input, 12);
        // Fetched once and read again after the later Apply calls, so it has to show their
        // changes.
        var pad = input.GetGamepad(7);
        Assert.True(pad.Connected);
        Assert.Equal(0.9f, pad.GetAxis(GamepadAxis.RightX));
        Assert.Equal(-1f, pad.GetAxis(GamepadAxis.RightY)); // clamped to the stick's range
        Assert.False(pad.GetButton(GamepadButton.South));

        // 10+5 covers frames 10 to 14, so 15 is the first frame at rest.
        script.Apply(input, 15);
        Assert.Equal(0f, pad.GetAxis(GamepadAxis.RightX));
        Assert.Equal(0f, pad.GetAxis(GamepadAxis.RightY));
        // The last of the two frames, 20 and 21, that 20+2 covers.
        script.Apply(input, 21);
        Assert.True(pad.GetButton(GamepadButton.South));
    }
}
