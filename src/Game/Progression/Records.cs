using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>
/// Records are only ever raised: a new value is written when it is greater than or equal to the record, so a tie
/// writes the same value again and a smaller value never lowers it.
/// </summary>
public static class Records
{
    /// <summary>
    /// Compares <paramref name="value"/> with the record the caller holds (read at start). When it is at least the
    /// record, the held record becomes it and it is written under <paramref name="key"/> at once. True when written.
    /// </summary>
    public static bool RaiseIfHigher(ProtectedStore store, string key, ref SafeInt record, int value)
    {
        if (value < record) return false;
        record = value;
        store.SetInt(key, value);
        return true;
    }

    /// <summary>The same for a float record (survival minutes). NaN is never a record, and a NaN record is beaten by anything.</summary>
    public static bool RaiseIfHigher(ProtectedStore store, string key, ref float record, float value)
    {
        if (float.IsNaN(value) || value < record) return false;
        record = value;
        store.SetFloat(key, value);
        return true;
    }

    /// <summary>Compares with the value stored under <paramref name="key"/> instead of a held copy.</summary>
    public static bool RaiseIfHigher(ProtectedStore store, string key, int value)
    {
        SafeInt record = store.GetInt(key);
        return RaiseIfHigher(store, key, ref record, value);
    }
}
