namespace TileArena.Engine;

/// <summary>The look of a selectable in each of its states: the colour of its target image and of its label.</summary>
public readonly record struct SelectableColors(
    ColorRgba Normal,
    ColorRgba Highlighted,
    ColorRgba Pressed,
    ColorRgba Focused,
    ColorRgba Disabled,
    ColorRgba LabelNormal,
    ColorRgba LabelDisabled)
{
    public ColorRgba For(SelectableState state) => state switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Focused => Focused,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>What a selectable shows: disabled wins, then pressed, then hovered by the pointer, then focused.</summary>
public enum SelectableState { Normal, Highlighted, Pressed, Focused, Disabled }

/// <summary>A direction of keyboard or gamepad focus movement.</summary>
public enum NavDirection { Up, Down, Left, Right }
