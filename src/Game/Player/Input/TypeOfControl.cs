namespace TileArena.Game.Player;

/// <summary>On-screen stick types as the "ControlType" setting stores them.</summary>
public enum TypeOfControl
{
    FixedC = 1,
    FloatingC = 2,
    DynamicC = 3,
    NullC = 4,
}
