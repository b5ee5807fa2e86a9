namespace TileArena.Engine;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label filling its rectangle.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 36f;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Draws a dark outline so the text reads over the arena.</summary>
    public bool Outline { get; set; } = true;
    /// <summary>Lets the host draw the text smaller (down to half size) when it would not fit its rectangle.</summary>
    public bool ShrinkToFit { get; set; }
}
