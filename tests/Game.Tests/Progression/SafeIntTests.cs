/*
 * Checks that SafeInt behaves like an int in conversion, formatting, comparison and arithmetic
 * while its memory holds other numbers. The memory tests use Unsafe to view the struct as two
 * adjacent ints, so they depend on its size and field order. Changing one of those ints must be
 * detected, after which the value reads as 0.
 */
using System.Runtime.CompilerServices;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.Progression;

public sealed class SafeIntTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(150)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Round_trips_and_prints_compares_as_the_integer(int value)
    {
        SafeInt s = value;
        int back = s;
        Assert.Equal(value, back);
        Assert.Equal(value.ToString(), s.ToString());
        Assert.Equal($"{value:N0}", $"{s:N0}");
        Assert.True(s.IsIntact);
        Assert.True(s == value);
        Assert.Equal((SafeInt)value, s);
        Assert.Equal(((SafeInt)value).GetHashCode(), s.GetHashCode());
        // The fixed 7 gives both outcomes over the rows: 1 lies below it and 150 above.
        Assert.Equal(value.CompareTo(7), s.CompareTo((SafeInt)7));
        Assert.Equal(value < 7, s < 7);
        Assert.Equal(value >= 7, s >= 7);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(1234)]
    [InlineData(int.MaxValue)]
    public void Memory_never_holds_the_plain_value(int value)
    {
        SafeInt s = value;
        // Read the struct as it lies in memory: two ints, neither of them the value.
        ref int first = ref Unsafe.As<SafeInt, int>(ref s);
        // Steps one int, or 4 bytes, past the first. With the size check of 8 below, the two ints
        // make up the whole struct, so the plain value has no third place to be in.
        int second = Unsafe.Add(ref first, 1);
        Assert.Equal(8, Unsafe.SizeOf<SafeInt>());
        Assert.NotEqual(value, first);
        Assert.NotEqual(value, second);
        // Ties RawMasked to the first int, the same one that the tampering test changes.
        Assert.Equal(first, s.RawMasked);
    }

    [Fact]
    public void Default_is_zero_and_arithmetic_goes_through_int()
    {
        // default runs no constructor, so a struct with zeroed fields has to count as an intact 0;
        // otherwise new arrays and unset fields would look tampered with.
        SafeInt d = default;
        Assert.Equal(0, (int)d);
        Assert.True(d.IsIntact);
        Assert.Equal(new SafeInt(0), d);

        SafeInt coins = 10;
        coins = coins + 5;
        coins++;
        coins -= 2;
        // 10 + 5 + 1 - 2 = 14.
        Assert.Equal(14, (int)coins);
        SafeInt max = int.MaxValue;
        max++;
        Assert.Equal(int.MinValue, (int)max); // wraps like int
    }

    [Fact]
    public void A_value_edited_in_memory_is_noticed_and_reads_as_zero()
    {
        SafeInt s = 500;
        Unsafe.As<SafeInt, int>(ref s) ^= 0x10; // a cheat tool flips a bit of the masked field
        Assert.False(s.IsIntact);
        // Only the first int was changed, so it no longer agrees with the second. The result is 0,
        // not 500 and not a number near it.
        Assert.Equal(0, (int)s);
    }
}
