using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TileArena.Engine;

/// <summary>
/// Plain key-value settings: ints, floats and text. Writes land in memory and are visible at once; <see cref="Save"/>
/// makes them durable. Reading a key with another type than it was written with gives the default.
/// Nothing here throws: file trouble is logged once and the store goes on in memory.
/// </summary>
/// <remarks>
/// File format (UTF-8 JSON, one section per value type, keys sorted):
/// <code>
/// { "format": 1,
///   "ints":    { "ControlType": 2 },
///   "floats":  { "masterVolume": 0.5, "odd": "NaN" },
///   "strings": { "Language": "Rus" } }
/// </code>
/// Floats that JSON cannot hold as numbers are written as the strings "NaN", "Infinity" and "-Infinity".
/// A key appears once in the whole file. A file that breaks any of this is set aside, not repaired.
/// </remarks>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;
    private const string What = "Settings file";

    private enum Kind : byte { Int, Float, Text }

    private struct Entry
    {
        public Kind Kind;
        public int Int;
        public float Float;
        /// <summary>The text value; for a float, its written form once a save has made it (a changed float starts without).</summary>
        public string? Text;
    }

    private readonly Dictionary<string, Entry> values = new(64, StringComparer.Ordinal);
    private readonly Log log;
    internal readonly StoreDurability Durability;

    /// <summary>Runs between writing the temp file and renaming it into place; tests simulate a kill there.</summary>
    internal Action<string>? BeforeReplace
    {
        get => Durability.BeforeReplace;
        set => Durability.BeforeReplace = value;
    }

    private SettingsStore(Log log, string? path)
    {
        this.log = log;
        Durability = new StoreDurability(log, What, path, Serialize);
    }

    private bool dirty
    {
        get => Durability.Dirty;
        set => Durability.Dirty = value;
    }

    /// <summary>A store that never touches the disk (tests, and the engine when no folder is given).</summary>
    public static SettingsStore InMemory(Log log) => new(log, null);

    /// <summary>
    /// Opens the store kept in <paramref name="dataDir"/>, reading what an earlier run saved. A damaged file is set
    /// aside with one log line and the store keeps every value that could still be read; something that is not a
    /// file in its place (a folder, pipe, socket, dangling link) is set aside unopened; an unreadable file or
    /// folder leaves the store in memory for this run.
    /// </summary>
    public static SettingsStore Open(string dataDir, Log log)
    {
        SettingsStore store;
        try { store = OpenCore(dataDir, log); }
        catch (Exception e)
        {
            log.Warning($"Settings in '{dataDir}' could not be opened ({StoreFile.Describe(e)}); settings are kept in memory only.");
            return InMemory(log);
        }
        store.Durability.Prewarm();
        return store;
    }

    /// <summary>
    /// Reads the store kept in <paramref name="dataDir"/> without touching anything there: nothing is set aside,
    /// removed or written, and nothing is saved later. For a copy of the game that does not own the folder.
    /// </summary>
    public static SettingsStore Peek(string dataDir, Log log)
    {
        var store = InMemory(log);
        try
        {
            if (StoreFile.Read(Path.Combine(dataDir, FileName), out var data, out _) == StoreFile.ReadResult.Read)
                store.TryLoad(data, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        store.dirty = false;
        return store;
    }

    private static SettingsStore OpenCore(string dataDir, Log log)
    {
        string file;
        try
        {
            Directory.CreateDirectory(dataDir);
            file = Path.Combine(dataDir, FileName);
        }
        catch (Exception e)
        {
            log.Warning($"Settings folder '{dataDir}' is unusable ({StoreFile.Describe(e)}); settings are kept in memory only.");
            return InMemory(log);
        }

        var store = new SettingsStore(log, file);
        byte[] data;
        try
        {
            var result = StoreFile.Read(file, out data, out var kind);
            StoreFile.TryDelete(file + StoreFile.TempSuffix);
            if (result == StoreFile.ReadResult.Missing) return store;
            if (result == StoreFile.ReadResult.TooLarge || result == StoreFile.ReadResult.NotAFile)
            {
                string reason = result == StoreFile.ReadResult.TooLarge ? "larger than a settings file can be" : PosixFiles.Describe(kind);
                if (!StoreFile.SetAside(file, log, What, reason))
                {
                    // Whatever it is stays in the way of every save: say so now, not at the first save.
                    return InMemory(log);
                }
                store.dirty = true;
                return store;
            }
            RestrictToOwner(file, log);
        }
        catch (Exception e)
        {
            // The file is there but cannot be read: never overwrite what we could not see.
            log.Warning($"{What} '{file}' cannot be read ({StoreFile.Describe(e)}); settings are kept in memory only this run.");
            return InMemory(log);
        }

        if (!store.TryLoad(data, out string reason2))
        {
            int kept = store.values.Count;
            StoreFile.SetAside(file, log, What, reason2,
                kept == 0 ? "starting from defaults" : $"keeping the {kept} values that could be read");
            // The next save writes a good file even when nothing else changes.
            store.dirty = true;
        }
        return store;
    }

    private static void RestrictToOwner(string file, Log log)
    {
        try
        {
            if (!StoreFile.RestrictToOwner(file)) log.Info($"{What} '{file}' was readable by others; now owner-only.");
        }
        catch (Exception e) { log.Warning($"{What} '{file}': could not make it owner-only ({StoreFile.Describe(e)})."); }
    }

    // ------------------------------------------------------------------ reads

    public int GetInt(string key) =>
        key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : 0;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key) =>
        key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : "";

    /// <summary>Whether the key has ever been written (with any type).</summary>
    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    // ------------------------------------------------------------------ writes (memory only)

    public void SetInt(string key, int value)
    {
        if (key == null) { NullKey(); return; }
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
        if (existed && e.Kind == Kind.Int && e.Int == value) return;
        e = new Entry { Kind = Kind.Int, Int = value };
        Changed(key);
    }

    public void SetFloat(string key, float value)
    {
        if (key == null) { NullKey(); return; }
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
        if (existed && e.Kind == Kind.Float && BitConverter.SingleToInt32Bits(e.Float) == BitConverter.SingleToInt32Bits(value)) return;
        e = new Entry { Kind = Kind.Float, Float = value };
        Changed(key);
    }

    public void SetString(string key, string value)
    {
        if (key == null) { NullKey(); return; }
        value ??= "";
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
        if (existed && e.Kind == Kind.Text && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        e = new Entry { Kind = Kind.Text, Text = value };
        Changed(key);
    }

    private void NullKey() => log.Warning("Settings: a value was written without a key; ignored.");

    // Keys whose values change all the time and matter to nobody after a crash (a HUD text, a running clock).
    private HashSet<string>? transientKeys;

    /// <summary>
    /// Marks a key whose value changes too often to be worth a save of its own (a text the HUD shows, rewritten at
    /// every shot or second): writing it does not make the store due for a save. It is kept in memory and written
    /// by the next save of any kind: a due one, a scene load's, the exit's.
    /// </summary>
    public void MarkTransient(string key)
    {
        if (key == null) { NullKey(); return; }
        (transientKeys ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
    }

    // A written value makes the store due for a save unless its key is transient.
    private void Changed(string key)
    {
        if (transientKeys == null || !transientKeys.Contains(key)) dirty = true;
        else Durability.Lingering = true;
    }

    // ------------------------------------------------------------------ durability

    /// <summary>Makes every value written so far durable at once. Does nothing when nothing changed since the last save.</summary>
    public void Save() => Durability.SaveNow();

    /// <summary>
    /// Asks for the values written so far to be durable before the next frame is drawn (the engine saves at the end
    /// of this frame); for changes a player must never lose, such as a purchase.
    /// </summary>
    public void SaveBeforeNextFrame()
    {
        if (dirty || Durability.InFlight) Durability.Urgent = true;
    }

    // Reused by every save: a save of unchanged contents allocates nothing.
    private readonly List<string> sortedKeys = new(64);
    // A comparison made once: sorting with a comparer object makes a delegate of it on every sort.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;
    private readonly ArrayBufferWriter<byte> output = new(1024);
    private Utf8JsonWriter? indentedWriter, compactWriter;

    private ReadOnlyMemory<byte> Serialize()
    {
        sortedKeys.Clear();
        foreach (var key in values.Keys) sortedKeys.Add(key);
        sortedKeys.Sort(OrdinalOrder);
        Serialize(indentedWriter ??= NewWriter(indented: true));
        // What a save writes, the next start must accept: a store grown near the size limit is written compact.
        if (output.WrittenCount > StoreFile.MaxFileBytes) Serialize(compactWriter ??= NewWriter(indented: false));
        return output.WrittenMemory;
    }

    private Utf8JsonWriter NewWriter(bool indented) =>
        new(output, new JsonWriterOptions { Indented = indented, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    private void Serialize(Utf8JsonWriter w)
    {
        output.ResetWrittenCount();
        w.Reset(output);
        w.WriteStartObject();
        w.WriteNumber("format", FormatVersion);
        WriteSection(w, "ints", Kind.Int, sortedKeys);
        WriteSection(w, "floats", Kind.Float, sortedKeys);
        WriteSection(w, "strings", Kind.Text, sortedKeys);
        w.WriteEndObject();
        w.Flush();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind, List<string> keys)
    {
        // An empty section is left out: the written file is never longer than any file the reader took it from.
        bool open = false;
        foreach (var key in keys)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(values, key);
            if (e.Kind != kind) continue;
            if (!open) { w.WriteStartObject(name); open = true; }
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                case Kind.Text: w.WriteString(key, e.Text); break;
                default:
                    if (float.IsFinite(e.Float))
                    {
                        w.WritePropertyName(key);
                        w.WriteRawValue(e.Text ??= ShortestText(e.Float), skipInputValidation: true);
                    }
                    else w.WriteString(key, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
            }
        }
        if (open) w.WriteEndObject();
    }

    /// <summary>
    /// The shortest JSON number that reads back as exactly <paramref name="value"/>: the fewest digits that round-trip,
    /// with the decimal point and exponent placed to make the text shortest (so "1e38" stays 4 characters, where the
    /// usual form is "1E+38"). No other text of the same float is shorter, which keeps a saved file within the size
    /// the reader accepts.
    /// </summary>
    internal static string ShortestText(float value)
    {
        string r = value.ToString("R", CultureInfo.InvariantCulture);
        bool negative = r[0] == '-';
        if (negative) r = r[1..];
        int e = r.IndexOfAny(['E', 'e']);
        string mantissa = e < 0 ? r : r[..e];
        int exponent = e < 0 ? 0 : int.Parse(r.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int dot = mantissa.IndexOf('.');
        string digits = dot < 0 ? mantissa : mantissa.Remove(dot, 1);
        // The decimal point sits after this many digits of `digits`.
        int point = (dot < 0 ? mantissa.Length : dot) + exponent;
        int lead = 0;
        while (lead < digits.Length && digits[lead] == '0') lead++;
        if (lead == digits.Length) return negative ? "-0" : "0";
        digits = digits[lead..].TrimEnd('0');
        point -= lead;

        string best = "";
        for (int k = 1; k <= digits.Length; k++)
        {
            int x = point - k;
            string candidate = digits[..k] + (k < digits.Length ? "." + digits[k..] : "")
                + (x != 0 ? "e" + x.ToString(CultureInfo.InvariantCulture) : "");
            if (best.Length == 0 || candidate.Length < best.Length) best = candidate;
        }
        if (point <= 0)
        {
            string candidate = "0." + new string('0', -point) + digits;
            if (candidate.Length <= best.Length) best = candidate; // a tie goes to the plain form
        }
        else if (point == digits.Length)
        {
            best = digits;
        }
        else if (point > digits.Length)
        {
            string candidate = digits + new string('0', point - digits.Length);
            if (candidate.Length <= best.Length) best = candidate;
        }
        return negative ? "-" + best : best;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads the file into the store, keeping every value that can be read even when the file is damaged: a bad
    /// value or a repeated key loses only that entry, a cut-off file keeps what came before the cut. True when the
    /// file was wholly sound; otherwise <paramref name="reason"/> names the first fault. A file of an unknown format
    /// (or none) gives nothing, since its values may mean something else.
    /// </summary>
    private bool TryLoad(byte[] data, out string reason)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
        var found = new List<(string Key, Entry Value)>(64);
        string? fault = null;
        bool formatOk = false;
        try
        {
            var r = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = 8 });
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) { reason = "the top level is not an object"; return false; }
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string name = r.GetString()!;
                if (!r.Read()) break;
                if (name == "format")
                {
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int version) || version != FormatVersion)
                    {
                        reason = "unknown \"format\"";
                        return false;
                    }
                    formatOk = true;
                }
                else if (name is "ints" or "floats" or "strings")
                {
                    var kind = name == "ints" ? Kind.Int : name == "floats" ? Kind.Float : Kind.Text;
                    if (r.TokenType != JsonTokenType.StartObject)
                    {
                        fault ??= $"\"{name}\" is not an object";
                        r.Skip();
                        continue;
                    }
                    ReadSection(ref r, name, kind, found, ref fault);
                }
                else r.Skip(); // fields of no meaning to us are ignored
            }
            if (r.TokenType != JsonTokenType.EndObject || r.CurrentDepth != 0) fault ??= "the file is cut short";
            else if (r.Read()) fault ??= "something follows the end of the settings";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            fault ??= "not valid JSON: " + e.Message;
        }

        if (!formatOk)
        {
            reason = fault ?? "missing \"format\"";
            return false;
        }
        foreach (var (key, value) in found)
        {
            if (!values.TryAdd(key, value)) fault ??= $"key \"{key}\" appears twice";
        }
        reason = fault ?? "";
        return fault == null;
    }

    private static void ReadSection(ref Utf8JsonReader r, string name, Kind kind, List<(string, Entry)> found, ref string? fault)
    {
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            string? key = null;
            try { key = r.GetString(); }
            catch (InvalidOperationException) { }
            if (!r.Read()) throw new JsonException("cut short");
            Entry e = default;
            e.Kind = kind;
            bool ok = key != null && kind switch
            {
                Kind.Int => r.TokenType == JsonTokenType.Number && r.TryGetInt32(out e.Int),
                Kind.Float => TryReadFloat(ref r, out e.Float),
                _ => TryReadText(ref r, out e.Text),
            };
            if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
            if (ok) found.Add((key!, e));
            else fault ??= key == null ? $"\"{name}\" holds a key that is not valid text" : $"\"{name}\" holds a bad value under \"{key}\"";
        }
        if (r.TokenType != JsonTokenType.EndObject) throw new JsonException("cut short");
    }

    private static bool TryReadText(ref Utf8JsonReader r, out string? text)
    {
        text = null;
        if (r.TokenType != JsonTokenType.String) return false;
        try { text = r.GetString(); }
        catch (InvalidOperationException) { return false; } // not valid UTF-8
        return text != null;
    }

    private static bool TryReadFloat(ref Utf8JsonReader r, out float value)
    {
        value = 0f;
        if (r.TokenType == JsonTokenType.Number) return r.TryGetSingle(out value) && float.IsFinite(value);
        if (r.TokenType != JsonTokenType.String) return false;
        string? text;
        try { text = r.GetString(); }
        catch (InvalidOperationException) { return false; }
        switch (text)
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }
}
