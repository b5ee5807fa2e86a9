using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace TileArena.Engine;

/// <summary>
/// Tamper-resistant key-value store of ints and floats (coins, records, progress). Writes land in memory and are
/// visible at once; <see cref="Save"/> makes them durable. Reading a key with the other type gives the default.
/// Nothing here throws: file trouble is logged once and the store goes on in memory.
/// </summary>
/// <remarks>
/// The values are sealed with AES-256-GCM under a random key made on the first run and kept in its own file
/// (<see cref="KeyFileName"/>, owner-only). Anyone who can read that file can read the values; the point is that
/// the values cannot be read or edited by looking at or changing the data file, and that any change to it is noticed.
/// Data file: "TAPS", format byte 1, 12-byte nonce (fresh on every save), 16-byte tag, ciphertext. The associated
/// data is a purpose text followed by those five header bytes, so a file sealed for anything else never opens here.
/// Plain text inside: entry count (int32), then per entry a type byte (0 int, 1 float), the key (length-prefixed
/// UTF-8) and the 32-bit value (floats by their bit pattern, so NaN and infinities round-trip).
/// </remarks>
public sealed class ProtectedStore
{
    public const string FileName = "protected.dat";
    public const string KeyFileName = "protected.key";
    private const string What = "Protected store file";
    private const string KeyWhat = "Protected store key file";

    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private static readonly byte[] Header = { (byte)'T', (byte)'A', (byte)'P', (byte)'S', 1 };
    private static readonly byte[] AssociatedData = BuildAssociatedData();
    private const int Overhead = 5 + NonceBytes + TagBytes;

    private struct Entry
    {
        public bool IsFloat;
        public int Bits;
    }

    private readonly Dictionary<string, Entry> values = new(64, StringComparer.Ordinal);
    private readonly Log log;
    private readonly string? keyPath;
    private byte[]? key;
    private bool keyOnDisk;
    internal readonly StoreDurability Durability;

    /// <summary>
    /// True when the data file found at start was a store file of this game that failed its authenticity check (edited
    /// outside the game, or sealed under another key); it was set aside like any damaged file.
    /// </summary>
    public bool TamperSuspected { get; private set; }

    /// <summary>Runs between writing the temp data file and renaming it into place; tests simulate a kill there.</summary>
    internal Action<string>? BeforeReplace
    {
        get => Durability.BeforeReplace;
        set => Durability.BeforeReplace = value;
    }

    private ProtectedStore(Log log, string? path, string? keyPath)
    {
        this.log = log;
        this.keyPath = keyPath;
        Durability = new StoreDurability(log, What, path, Serialize, Seal, EnsureKeyOnDisk);
    }

    private bool dirty
    {
        get => Durability.Dirty;
        set => Durability.Dirty = value;
    }

    /// <summary>A store that never touches the disk (tests, and the engine when no folder is given).</summary>
    public static ProtectedStore InMemory(Log log) => new(log, null, null);

    /// <summary>
    /// Opens the store kept in <paramref name="dataDir"/>. A damaged or edited data file, or one whose key file is
    /// lost or damaged, is set aside with one log line and the store starts from defaults; on the first run a new
    /// key is made and written.
    /// </summary>
    public static ProtectedStore Open(string dataDir, Log log)
    {
        ProtectedStore store;
        try { store = OpenCore(dataDir, log); }
        catch (Exception e)
        {
            log.Warning($"Protected store in '{dataDir}' could not be opened ({StoreFile.Describe(e)}); values are kept in memory only.");
            return InMemory(log);
        }
        store.Durability.Prewarm();
        return store;
    }

    private static ProtectedStore OpenCore(string dataDir, Log log)
    {
        if (!AesGcm.IsSupported)
        {
            log.Warning("Protected store: AES-GCM is not available on this system; values are kept in memory only.");
            return InMemory(log);
        }
        string file, keyFile;
        try
        {
            Directory.CreateDirectory(dataDir);
            file = Path.Combine(dataDir, FileName);
            keyFile = Path.Combine(dataDir, KeyFileName);
        }
        catch (Exception e)
        {
            log.Warning($"Protected store folder '{dataDir}' is unusable ({StoreFile.Describe(e)}); values are kept in memory only.");
            return InMemory(log);
        }
        var store = new ProtectedStore(log, file, keyFile);

        // The key. A file we cannot read at all (permissions, device) is left alone, and so is the data file.
        byte[] keyData;
        StoreFile.ReadResult keyRead;
        FileKind keyKind;
        try { keyRead = StoreFile.Read(keyFile, out keyData, out keyKind); }
        catch (Exception e)
        {
            log.Warning($"{KeyWhat} '{keyFile}' cannot be read ({StoreFile.Describe(e)}); values are kept in memory only this run.");
            return InMemory(log);
        }
        if (keyRead == StoreFile.ReadResult.Read && keyData.Length == KeyBytes)
        {
            store.key = keyData;
            store.keyOnDisk = true;
            try
            {
                if (!StoreFile.RestrictToOwner(keyFile)) log.Warning($"{KeyWhat} '{keyFile}' was readable by others; now owner-only.");
            }
            catch (Exception e) { log.Warning($"{KeyWhat} '{keyFile}': could not make it owner-only ({StoreFile.Describe(e)})."); }
        }
        else if (keyRead != StoreFile.ReadResult.Missing)
        {
            StoreFile.SetAside(keyFile, log, KeyWhat, keyRead == StoreFile.ReadResult.NotAFile ? PosixFiles.Describe(keyKind) : "not a key of " + KeyBytes + " bytes",
                "a new key is made");
        }

        // The data.
        byte[] data;
        StoreFile.ReadResult dataRead;
        FileKind dataKind;
        try { dataRead = StoreFile.Read(file, out data, out dataKind); }
        catch (Exception e)
        {
            log.Warning($"{What} '{file}' cannot be read ({StoreFile.Describe(e)}); values are kept in memory only this run.");
            return InMemory(log);
        }
        if (dataRead != StoreFile.ReadResult.Missing)
        {
            string? reason = null;
            if (store.key == null) reason = "its key file is missing or damaged, so it cannot be read";
            else if (dataRead == StoreFile.ReadResult.TooLarge) reason = "larger than a store file can be";
            else if (dataRead == StoreFile.ReadResult.NotAFile) reason = PosixFiles.Describe(dataKind);
            else if (!store.TryLoad(data, out reason)) store.values.Clear();
            if (reason != null)
            {
                if (!StoreFile.SetAside(file, log, What, reason)) return InMemory(log);
                store.dirty = true;
            }
            else
            {
                try
                {
                    if (!StoreFile.RestrictToOwner(file)) log.Info($"{What} '{file}' was readable by others; now owner-only.");
                }
                catch (Exception e) { log.Warning($"{What} '{file}': could not make it owner-only ({StoreFile.Describe(e)})."); }
            }
        }
        else if (store.key != null)
        {
            // The key says this folder has held values before; their file is gone.
            log.Warning($"{What} '{file}' is missing beside its key '{KeyFileName}': coins and records start from zero.");
            store.dirty = true; // an empty file goes beside the key, so the next start does not say it again
        }
        StoreFile.TryDelete(file + StoreFile.TempSuffix);
        StoreFile.TryDelete(keyFile + StoreFile.TempSuffix);

        if (store.key == null)
        {
            store.key = RandomNumberGenerator.GetBytes(KeyBytes);
            store.TryWriteKey();
            // Key and data file always go together: the first save writes the (empty) data file.
            store.dirty = true;
        }
        return store;
    }

    private static byte[] BuildAssociatedData()
    {
        var purpose = Encoding.UTF8.GetBytes("TileArena protected values v1\n");
        var ad = new byte[purpose.Length + Header.Length];
        purpose.CopyTo(ad, 0);
        Header.CopyTo(ad, purpose.Length);
        return ad;
    }

    // ------------------------------------------------------------------ reads

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) =>
        key != null && values.TryGetValue(key, out var e) && !e.IsFloat ? e.Bits : defaultValue;

    public float GetFloat(string key) =>
        key != null && values.TryGetValue(key, out var e) && e.IsFloat ? BitConverter.Int32BitsToSingle(e.Bits) : 0f;

    /// <summary>Whether the key has ever been written (with either type).</summary>
    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    // ------------------------------------------------------------------ writes (memory only)

    public void SetInt(string key, int value) => Set(key, false, value);

    public void SetFloat(string key, float value) => Set(key, true, BitConverter.SingleToInt32Bits(value));

    private void Set(string key, bool isFloat, int bits)
    {
        if (key == null) { log.Warning("Protected store: a value was written without a key; ignored."); return; }
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
        if (existed && e.IsFloat == isFloat && e.Bits == bits) return;
        e.IsFloat = isFloat;
        e.Bits = bits;
        dirty = true;
    }

    // ------------------------------------------------------------------ durability

    /// <summary>Makes every value written so far durable at once. Does nothing when nothing changed since the last save.</summary>
    public void Save() => Durability.SaveNow();

    /// <summary>
    /// Asks for the values written so far to be durable before the next frame is drawn (the engine saves at the end
    /// of this frame); coin spends use it.
    /// </summary>
    public void SaveBeforeNextFrame()
    {
        if (dirty || Durability.InFlight) Durability.Urgent = true;
    }

    /// <summary>Data sealed under a key that is not on disk could never be read again: the key goes first.</summary>
    private void EnsureKeyOnDisk()
    {
        if (key == null) throw new InvalidOperationException("no key");
        if (!keyOnDisk || !File.Exists(keyPath)) WriteKey();
    }

    private void WriteKey()
    {
        keyOnDisk = false;
        StoreFile.Replace(keyPath!, key, beforeReplace: null);
        keyOnDisk = true;
    }

    private void TryWriteKey()
    {
        try { WriteKey(); }
        catch (Exception e)
        {
            log.Warning($"{KeyWhat} '{keyPath}' could not be written ({StoreFile.Describe(e)}); the next save tries again.");
        }
    }

    // The sealed file of the last save and its cipher, reused by every save (one save runs at a time).
    private byte[] sealedFile = Array.Empty<byte>();
    private AesGcm? sealer;

    private ReadOnlyMemory<byte> Seal(ReadOnlyMemory<byte> plain)
    {
        int length = Overhead + plain.Length;
        if (sealedFile.Length < length) sealedFile = new byte[Math.Max(length + length / 2, sealedFile.Length * 2)];
        var file = sealedFile.AsSpan(0, length);
        Header.CopyTo(file);
        var nonce = file.Slice(Header.Length, NonceBytes);
        var tag = file.Slice(Header.Length + NonceBytes, TagBytes);
        var cipher = file[Overhead..];
        RandomNumberGenerator.Fill(nonce);
        sealer ??= new AesGcm(key!, TagBytes);
        sealer.Encrypt(nonce, plain.Span, cipher, tag, AssociatedData);
        return new ReadOnlyMemory<byte>(sealedFile, 0, length);
    }

    // Reused by every save, so a save during play allocates nothing.
    private readonly List<string> sortedKeys = new(64);
    // A comparison made once: sorting with a comparer object makes a delegate of it on every sort.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;
    private readonly MemoryStream plainText = new(256);
    private BinaryWriter? plainWriter;

    private ReadOnlyMemory<byte> Serialize()
    {
        sortedKeys.Clear();
        foreach (var k in values.Keys) sortedKeys.Add(k);
        sortedKeys.Sort(OrdinalOrder);
        plainText.SetLength(0);
        var w = plainWriter ??= new BinaryWriter(plainText, Encoding.UTF8, leaveOpen: true);
        w.Write(sortedKeys.Count);
        foreach (var k in sortedKeys)
        {
            var e = values[k];
            w.Write((byte)(e.IsFloat ? 1 : 0));
            w.Write(k);
            w.Write(e.Bits);
        }
        w.Flush();
        return new ReadOnlyMemory<byte>(plainText.GetBuffer(), 0, (int)plainText.Length);
    }

    private bool TryLoad(byte[] file, out string? reason)
    {
        if (file.Length < Overhead || !file.AsSpan(0, Header.Length).SequenceEqual(Header))
        {
            reason = "not a protected store file, or cut short";
            return false;
        }
        var plain = new byte[file.Length - Overhead];
        try
        {
            using var aes = new AesGcm(key!, TagBytes);
            aes.Decrypt(file.AsSpan(Header.Length, NonceBytes), file.AsSpan(Overhead),
                file.AsSpan(Header.Length + NonceBytes, TagBytes), plain, AssociatedData);
        }
        catch (CryptographicException)
        {
            TamperSuspected = true;
            reason = "it fails its authenticity check: edited, damaged, or sealed under another key";
            return false;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(plain), Encoding.UTF8);
            int count = r.ReadInt32();
            if (count < 0) throw new InvalidDataException();
            for (int i = 0; i < count; i++)
            {
                byte kind = r.ReadByte();
                string k = r.ReadString();
                int bits = r.ReadInt32();
                if (kind > 1 || !values.TryAdd(k, new Entry { IsFloat = kind == 1, Bits = bits }))
                    throw new InvalidDataException();
            }
            if (r.BaseStream.Position != plain.Length) throw new InvalidDataException();
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException)
        {
            reason = "its contents are malformed";
            return false;
        }
        finally { CryptographicOperations.ZeroMemory(plain); }
        reason = null;
        return true;
    }
}
