using System.Security.Cryptography;

namespace TileArena.Game.Progression;

/// <summary>
/// A 32-bit integer kept masked in memory, so a memory scanner looking for the coin balance or a record does not
/// find it. It converts implicitly from and to <see cref="int"/>, and compares and prints as that integer.
/// </summary>
/// <remarks>
/// The value is XORed with a key drawn once per process; a second field holds a keyed check of the masked value.
/// A value whose check no longer matches (edited in memory) reads as 0 and reports <see cref="IsIntact"/> false.
/// The all-zero struct (<c>default</c>) is 0 and intact.
/// </remarks>
public readonly struct SafeInt : IEquatable<SafeInt>, IComparable<SafeInt>, IComparable, IFormattable
{
    private static readonly int MaskKey = NonZeroRandom();
    private static readonly int CheckKey = NonZeroRandom();

    private readonly int masked;
    private readonly int check;

    public SafeInt(int value)
    {
        masked = value ^ MaskKey;
        check = CheckOf(masked);
    }

    /// <summary>The plain value; 0 when the masked fields were tampered with.</summary>
    public int Value => IsIntact ? (IsDefault ? 0 : masked ^ MaskKey) : 0;

    /// <summary>False when the masked value was changed behind this type's back.</summary>
    public bool IsIntact => IsDefault || check == CheckOf(masked);

    private bool IsDefault => masked == 0 && check == 0;

    /// <summary>The check of a masked value; never 0 for masked 0, so only <c>default</c> has both fields 0.</summary>
    private static int CheckOf(int maskedValue)
    {
        int c = Check(maskedValue);
        return maskedValue == 0 && c == 0 ? 1 : c;
    }

    /// <summary>A keyed mix of the masked value (multiplying by an odd number keeps it one-to-one).</summary>
    private static int Check(int maskedValue)
    {
        uint x = unchecked((uint)(maskedValue ^ CheckKey) * 0x9E3779B1u);
        return (int)((x << 13) | (x >> 19));
    }

    private static int NonZeroRandom()
    {
        int k;
        do k = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue); while (k == 0);
        return k;
    }

    /// <summary>The masked field as it sits in memory (tests check it is not the plain value).</summary>
    internal int RawMasked => masked;

    public static implicit operator SafeInt(int value) => new(value);
    public static implicit operator int(SafeInt value) => value.Value;

    public static SafeInt operator ++(SafeInt a) => new(unchecked(a.Value + 1));
    public static SafeInt operator --(SafeInt a) => new(unchecked(a.Value - 1));

    public static bool operator ==(SafeInt a, SafeInt b) => a.Value == b.Value;
    public static bool operator !=(SafeInt a, SafeInt b) => a.Value != b.Value;
    public static bool operator <(SafeInt a, SafeInt b) => a.Value < b.Value;
    public static bool operator >(SafeInt a, SafeInt b) => a.Value > b.Value;
    public static bool operator <=(SafeInt a, SafeInt b) => a.Value <= b.Value;
    public static bool operator >=(SafeInt a, SafeInt b) => a.Value >= b.Value;

    public bool Equals(SafeInt other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is SafeInt s && Equals(s);
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(SafeInt other) => Value.CompareTo(other.Value);
    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        SafeInt s => CompareTo(s),
        int i => Value.CompareTo(i),
        _ => throw new ArgumentException("SafeInt compares only with SafeInt or int.", nameof(obj)),
    };

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.CurrentCulture);
    public string ToString(string? format, IFormatProvider? formatProvider) => Value.ToString(format, formatProvider);
}
