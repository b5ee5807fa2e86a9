using System.Buffers;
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
        public string? Text;
    }

    private readonly Dictionary<string, Entry> values = new(64, StringComparer.Ordinal);
    private readonly Log log;
    /// <summary>The file, or null when the store lives in memory only.</summary>
    private readonly string? path;
    private bool dirty;
    private bool saveFailing;

    /// <summary>Runs between writing the temp file and renaming it into place; tests simulate a kill there.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    private SettingsStore(Log log, string? path)
    {
        this.log = log;
        this.path = path;
    }

    /// <summary>A store that never touches the disk (tests, and the engine when no folder is given).</summary>
    public static SettingsStore InMemory(Log log) => new(log, null);

    /// <summary>
    /// Opens the store kept in <paramref name="dataDir"/>, reading what an earlier run saved. A damaged file is set
    /// aside with one log line and the store starts from defaults; an unreadable one leaves the store in memory.
    /// </summary>
    public static SettingsStore Open(string dataDir, Log log)
    {
        try { return OpenCore(dataDir, log); }
        catch (Exception e)
        {
            log.Warning($"Settings in '{dataDir}' could not be opened ({StoreFile.Describe(e)}); settings are kept in memory only.");
            return InMemory(log);
        }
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
        StoreFile.TryDelete(file + StoreFile.TempSuffix);
        byte[] data;
        try
        {
            var result = StoreFile.Read(file, out data);
            if (result == StoreFile.ReadResult.Missing) return store;
            if (result == StoreFile.ReadResult.TooLarge)
            {
                StoreFile.SetAside(file, log, What, "larger than a settings file can be");
                store.dirty = true;
                return store;
            }
        }
        catch (Exception e)
        {
            // The file is there but cannot be read: never overwrite what we could not see.
            log.Warning($"{What} '{file}' cannot be read ({StoreFile.Describe(e)}); settings are kept in memory only this run.");
            return InMemory(log);
        }

        if (!store.TryLoad(data, out string reason))
        {
            store.values.Clear();
            StoreFile.SetAside(file, log, What, reason);
            // The next save writes a good file even when nothing else changes.
            store.dirty = true;
        }
        return store;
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
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (key == null) { NullKey(); return; }
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
        if (existed && e.Kind == Kind.Float && BitConverter.SingleToInt32Bits(e.Float) == BitConverter.SingleToInt32Bits(value)) return;
        e = new Entry { Kind = Kind.Float, Float = value };
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (key == null) { NullKey(); return; }
        value ??= "";
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
        if (existed && e.Kind == Kind.Text && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        e = new Entry { Kind = Kind.Text, Text = value };
        dirty = true;
    }

    private void NullKey() => log.Warning("Settings: a value was written without a key; ignored.");

    // ------------------------------------------------------------------ durability

    /// <summary>Makes every value written so far durable. Does nothing when nothing changed since the last save.</summary>
    public void Save()
    {
        if (!dirty) return;
        if (path == null) { dirty = false; return; }
        try
        {
            StoreFile.Replace(path, Serialize(), ownerOnly: false, BeforeReplace);
            dirty = false;
            if (saveFailing) log.Info($"{What} '{path}' saved again.");
            saveFailing = false;
        }
        catch (Exception e)
        {
            // Keep the values in memory and try again at the next save; one line per run of failures.
            if (!saveFailing) log.Warning($"{What} '{path}' could not be saved ({StoreFile.Describe(e)}); values stay in memory and the next save tries again.");
            saveFailing = true;
        }
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            WriteSection(w, "ints", Kind.Int, keys);
            WriteSection(w, "floats", Kind.Float, keys);
            WriteSection(w, "strings", Kind.Text, keys);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind, List<string> keys)
    {
        w.WriteStartObject(name);
        foreach (var key in keys)
        {
            var e = values[key];
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                case Kind.Text: w.WriteString(key, e.Text); break;
                default:
                    if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                    else w.WriteString(key, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
            }
        }
        w.WriteEndObject();
    }

    private bool TryLoad(byte[] data, out string reason)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "the top level is not an object"; return false; }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int version) || version != FormatVersion)
            {
                reason = "missing or unknown \"format\"";
                return false;
            }
            return LoadSection(root, "ints", Kind.Int, out reason)
                && LoadSection(root, "floats", Kind.Float, out reason)
                && LoadSection(root, "strings", Kind.Text, out reason);
        }
    }

    private bool LoadSection(JsonElement root, string name, Kind kind, out string reason)
    {
        reason = "";
        if (!root.TryGetProperty(name, out var section)) return true;
        if (section.ValueKind != JsonValueKind.Object) { reason = $"\"{name}\" is not an object"; return false; }
        foreach (var p in section.EnumerateObject())
        {
            Entry e = default;
            e.Kind = kind;
            var v = p.Value;
            bool ok = kind switch
            {
                Kind.Int => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out e.Int),
                Kind.Float => TryReadFloat(v, out e.Float),
                _ => v.ValueKind == JsonValueKind.String && (e.Text = v.GetString()) != null,
            };
            if (!ok) { reason = $"\"{name}\" holds a bad value under \"{p.Name}\""; return false; }
            if (!values.TryAdd(p.Name, e)) { reason = $"key \"{p.Name}\" appears twice"; return false; }
        }
        return true;
    }

    private static bool TryReadFloat(JsonElement v, out float value)
    {
        value = 0f;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out value) && float.IsFinite(value);
        if (v.ValueKind != JsonValueKind.String) return false;
        switch (v.GetString())
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }
}
