namespace TileArena.Engine;

/// <summary>
/// Plain key-value settings: ints, floats and text. Writes land in memory; <see cref="Save"/> makes them durable.
/// (In-memory placeholder; the durable file store replaces this.)
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Log log;

    private SettingsStore(Log log) { this.log = log; }

    public static SettingsStore InMemory(Log log) => new(log);

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";
    public bool HasKey(string key) => values.ContainsKey(key);
    public void Save() { }
}
