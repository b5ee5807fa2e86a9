/*
 * Pins down when Records.RaiseIfHigher writes a record. One form compares the new value with a
 * copy held by the caller and updates that copy through ref; the other takes no copy and goes by
 * the store. Each test checks the returned flag together with the store, so a result of true has
 * to mean that the key was written.
 */
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.Progression;

public sealed class RecordsTests
{
    private readonly ProtectedStore store = ProtectedStore.InMemory(new Log());

    [Theory]
    [InlineData(5, 6, true, 6)]
    [InlineData(5, 5, true, 5)]
    [InlineData(5, 4, false, 5)]
    public void A_record_is_written_when_at_least_the_held_one(int held, int value, bool written, int after)
    {
        SafeInt record = held;
        store.SetInt(StoreKeys.BestScore, held);
        Assert.Equal(written, Records.RaiseIfHigher(store, StoreKeys.BestScore, ref record, value));
        Assert.Equal(after, (int)record);
        Assert.Equal(after, store.GetInt(StoreKeys.BestScore));
    }

    [Fact]
    public void An_equal_record_is_written_again_even_on_a_fresh_install()
    {
        SafeInt record = store.GetInt(StoreKeys.BestWave);
        // 0 equals the missing record's 0, and equality is enough to write. HasKey tells the
        // written 0 from an absent key, which GetInt alone cannot do.
        Assert.True(Records.RaiseIfHigher(store, StoreKeys.BestWave, ref record, 0));
        Assert.True(store.HasKey(StoreKeys.BestWave));

        Assert.True(Records.RaiseIfHigher(store, StoreKeys.BestWaveHard, 0));
        Assert.True(store.HasKey(StoreKeys.BestWaveHard));
        Assert.False(Records.RaiseIfHigher(store, StoreKeys.BestWaveHard, -1));
        Assert.Equal(0, store.GetInt(StoreKeys.BestWaveHard));
    }

    [Fact]
    public void The_held_record_is_what_counts()
    {
        SafeInt record = 10;              // read at start
        store.SetInt(StoreKeys.BestWaveLevel, 3);
        // 8 would beat the stored 3 but not the held 10, so nothing is written. The store is left
        // at 3 and is not brought up to the held value.
        Assert.False(Records.RaiseIfHigher(store, StoreKeys.BestWaveLevel, ref record, 8));
        Assert.Equal(3, store.GetInt(StoreKeys.BestWaveLevel));
    }

    /// <summary>
    /// Comparisons with NaN are false, so NaN as a new value is easily refused by &gt;=, but 1
    /// &gt;= NaN is false as well. The last row therefore needs its own case: a held NaN gives way
    /// to a real number.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.75f, true, 2.75f)]
    [InlineData(2.5f, 2.5f, true, 2.5f)]
    [InlineData(2.5f, 2.25f, false, 2.5f)]
    [InlineData(2.5f, float.NaN, false, 2.5f)]
    [InlineData(float.NaN, 1f, true, 1f)]
    public void Survival_minutes_are_raised_the_same_way(float held, float value, bool written, float after)
    {
        float record = held;
        store.SetFloat(StoreKeys.BestGameMinutes, held);
        Assert.Equal(written, Records.RaiseIfHigher(store, StoreKeys.BestGameMinutes, ref record, value));
        Assert.Equal(after, record);
        Assert.Equal(after, store.GetFloat(StoreKeys.BestGameMinutes));
    }
}
