namespace TileArena.Engine;

/// <summary>
/// How an action reacts to its controls. Value: the most actuated control drives it; started when it leaves
/// rest, performed on every change, cancelled back at rest. Button: started when actuated, performed when
/// pressed past the press point, cancelled on release. PassThrough: performed on every change of any bound
/// control (rest included), never started; cancelled only when switched off while actuated.
/// </summary>
public enum InputActionType { Value, Button, PassThrough }

public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>How a "2DVector" composite combines its four parts.</summary>
public enum CompositeMode
{
    /// <summary>Parts keep their analog values.</summary>
    Analog = 0,
    /// <summary>Each part is 0 or 1; diagonals are (±1, ±1).</summary>
    Digital = 1,
    /// <summary>Each part is 0 or 1 and the result is normalised (the default).</summary>
    DigitalNormalized = 2,
}
