using TileArena.Desktop.Input;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void Presses_land_on_their_frames_held_ones_last_and_bad_entries_are_reported_and_skipped()
    {
        var messages = new List<string>();
        var script = ScriptedInput.Parse("3:Down, 5+3:Right ,4:pad.Start,x:Enter,7:NoSuchKey,2:pad.Nope,0:Enter,6+0:Up", messages);
        Assert.Equal(3, script.Count);
        Assert.Equal(5, messages.Count);

        var input = new InputState();
        var down = new List<string>();
        for (int frame = 1; frame <= 9; frame++)
        {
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
}
