namespace TileArena.Engine;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label filling its rectangle.</summary>
public sealed class UIText : Component
{
    private TextContent content;

    public string Text { get => content.String; set => content.Set(value); }

    /// <summary>
    /// Shows these characters, copied into a buffer the label keeps: a text that changes every frame (a clock, a
    /// score) then allocates nothing. Reading <see cref="Text"/> afterwards makes a string of them.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value) => content.Set(value);

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => content.Span;

    /// <summary>Goes up whenever the characters shown change.</summary>
    public int TextVersion => content.Version;
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 36f;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Draws a dark outline so the text reads over the arena.</summary>
    public bool Outline { get; set; } = true;
    /// <summary>Lets the host draw the text smaller (down to half size) when it would not fit its rectangle.</summary>
    public bool ShrinkToFit { get; set; }
}
