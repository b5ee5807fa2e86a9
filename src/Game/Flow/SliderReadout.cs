using System.Globalization;
using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>Shows a slider's value beside it: whole-number sliders as the number, 0..1 sliders as a percentage.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public UIText? text;

    // The texts of every value a readout can show, made once: moving a slider allocates nothing.
    private static readonly string[] Percent = Build("%");
    private static readonly string[] Whole = Build("");
    private float shown = float.NaN;

    private static string[] Build(string suffix)
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        return texts;
    }

    protected override void Update()
    {
        if (slider == null || text == null || slider.Value == shown) return;
        shown = slider.Value;
        if (slider.WholeNumbers)
            text.Text = shown is >= 0f and <= 100f ? Whole[(int)shown] : ((int)shown).ToString(CultureInfo.InvariantCulture);
        else text.Text = Percent[Math.Clamp((int)MathF.Round(slider.NormalizedValue * 100f), 0, 100)];
    }
}
