namespace TileArena.Game.Core;

/// <summary>Conversions between switches and the integers the stores keep them as.</summary>
public static class ConvertExt
{
    public static int ToInt(bool b) => b ? 1 : 0;
    /// <summary>The value truncated toward zero.</summary>
    public static int ToInt(float b) => (int)b;
    public static bool ToBool(int i) => i == 1;
    public static bool ToBool(float i) => i == 1f;
}
