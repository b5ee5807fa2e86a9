namespace TileArena.Engine;

/// <summary>
/// Tamper-resistant key-value store of ints and floats (coins, records, progress).
/// (In-memory placeholder; the encrypted file store replaces this.)
/// </summary>
public sealed class ProtectedStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Log log;

    private ProtectedStore(Log log) { this.log = log; }

    public static ProtectedStore InMemory(Log log) => new(log);

    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void Save() { }
}
