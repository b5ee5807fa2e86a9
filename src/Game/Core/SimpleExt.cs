namespace TileArena.Game.Core;

/// <summary>Small helpers for collections, comparisons and callbacks.</summary>
public static class SimpleExt
{
    public static bool IsNull<T>(List<T> list) => list.Count == 0;
    public static bool IsNull<T>(HashSet<T> set) => set.Count == 0;
    public static bool IsNull<T>(T[] array) => array.Length == 0;

    public static bool IsEqual(string? s1, string? s2) => string.Equals(s1, s2, StringComparison.Ordinal);
    public static bool IsEqual(float f1, float f2) => f1 == f2;
    public static bool IsEqual(int i1, int i2) => i1 == i2;

    /// <summary>Drops a callback's subscribers when <paramref name="clear"/> is set; otherwise leaves it as it is.</summary>
    public static void SetNull(ref Action? action, bool clear = true)
    {
        if (clear) action = null;
    }

    public static void SetNull<T>(ref Action<T>? action, bool clear = true)
    {
        if (clear) action = null;
    }
}
