using System.Globalization;
using System.Text.Json;
using TileArena.Engine;

namespace TileArena.Game.Content;

/// <summary>
/// Reads the fields of one content file and reports each bad one as a single log line naming the file,
/// the field and the value, with the safe value used instead. Nothing here throws.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// A content file of per-scene sections ({ "scenes": { "FScene": {...}, ... } }), each read by
    /// <paramref name="readScene"/>; "FScene" always ends up with an entry (the built-in one when the file has none).
    /// </summary>
    internal static ContentFile<Dictionary<string, T>> PerScene<T>(string fileName, Func<ContentReader, JsonElement, string, T> readScene,
        Func<T> builtIn) =>
        new(fileName, (r, root) => ReadScenes(r, root, readScene, builtIn), () => WithBuiltInFScene(new Dictionary<string, T>(StringComparer.Ordinal), builtIn));

    private static Dictionary<string, T> ReadScenes<T>(ContentReader r, JsonElement root, Func<ContentReader, JsonElement, string, T> readScene,
        Func<T> builtIn)
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object)
            r.Report("(file)", Show(root), "expected an object with \"scenes\"", "the built-in defaults");
        else
        {
            r.CheckFields(root, "", "scenes");
            var scenes = r.Section(root, "", "scenes");
            if (scenes != null)
            {
                foreach (var p in scenes.Value.EnumerateObject())
                {
                    // A mistyped name ("FScen") would otherwise leave its scene on the built-in data without a word.
                    if (!Scenes.SceneNames.IsPlay(p.Name)) r.ReportNotAScene(Join("scenes", p.Name), p.Name);
                    else result[p.Name] = readScene(r, p.Value, Join("scenes", p.Name));
                }
                if (!result.ContainsKey(Scenes.SceneNames.FScene)) r.ReportMissing(Join("scenes", Scenes.SceneNames.FScene), "the built-in defaults");
            }
        }
        return WithBuiltInFScene(result, builtIn);
    }

    private static Dictionary<string, T> WithBuiltInFScene<T>(Dictionary<string, T> scenes, Func<T> builtIn)
    {
        if (!scenes.ContainsKey(Scenes.SceneNames.FScene)) scenes[Scenes.SceneNames.FScene] = builtIn();
        return scenes;
    }

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Log log;

    public string FileName { get; }
    /// <summary>How many problems were reported.</summary>
    public int Problems { get; private set; }

    public ContentReader(string fileName, Log log)
    {
        FileName = fileName;
        this.log = log;
    }

    /// <summary>Parses the file; null (after one log line) when it is missing, unreadable or not JSON.</summary>
    public static JsonDocument? Open(string path, Log log)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                log.Warning($"Content file '{name}' is missing ({path}); using the built-in defaults.");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e)
        {
            log.Warning($"Content file '{name}' cannot be read ({e.Message}); using the built-in defaults.");
            return null;
        }
        return Parse(name, text, log);
    }

    /// <summary>Parses text that came from a file of that name.</summary>
    public static JsonDocument? Parse(string fileName, string text, Log log)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            log.Warning($"Content file '{fileName}' is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}); using the built-in defaults.");
            return null;
        }
    }

    public void Report(string field, string value, string expected, string used)
    {
        Problems++;
        log.Warning($"Content file '{FileName}': field '{field}' has value {value} ({expected}); using {used}.");
    }

    public void ReportMissing(string field, string used)
    {
        Problems++;
        log.Warning($"Content file '{FileName}': field '{field}' is missing; using {used}.");
    }

    public void ReportUnknown(string field, JsonElement value)
    {
        Problems++;
        log.Warning($"Content file '{FileName}': field '{field}' with value {Show(value)} is not a known field; it is ignored.");
    }

    public void ReportNotAScene(string field, string name)
    {
        Problems++;
        log.Warning($"Content file '{FileName}': field '{field}' names no scene of the game (\"{name}\"; the scenes are " +
                    string.Join(", ", Scenes.SceneNames.Play) + "); it is ignored.");
    }

    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
    public static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The value as it stands in the file, cut short when long.</summary>
    public static string Show(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length <= 48 ? raw : raw.Substring(0, 45) + "...";
    }

    public static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Warns about every field of the object that is not in <paramref name="known"/> (a typo would otherwise pass silently).</summary>
    public void CheckFields(JsonElement obj, string path, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) ReportUnknown(Join(path, p.Name), p.Value);
    }

    /// <summary>The object under the name, or null after a report.</summary>
    public JsonElement? Section(JsonElement obj, string path, string name)
    {
        string field = Join(path, name);
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, "the built-in defaults"); return null; }
        if (v.ValueKind != JsonValueKind.Object) { Report(field, Show(v), "expected an object", "the built-in defaults"); return null; }
        return v;
    }

    /// <summary>The non-empty array under the name, or null after a report.</summary>
    public JsonElement? List(JsonElement obj, string path, string name)
    {
        string field = Join(path, name);
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, "the built-in defaults"); return null; }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
        {
            Report(field, Show(v), "expected a list with at least one entry", "the built-in defaults");
            return null;
        }
        return v;
    }

    /// <summary>A number within [min, max]; out-of-range values are brought to the nearest bound.</summary>
    public float Float(JsonElement obj, string path, string name, float fallback, float min, float max)
    {
        string field = Join(path, name);
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, Format(fallback)); return fallback; }
        return FloatValue(v, field, fallback, min, max);
    }

    /// <summary>
    /// The number as the float it is stored in, within [min, max]. The bounds are compared with that float, not with
    /// the text's double: 0.9 written in the file is the same float as a bound of 0.9f, so it is in range.
    /// </summary>
    public float FloatValue(JsonElement v, string field, float fallback, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            Report(field, Show(v), "expected a number", Format(fallback));
            return fallback;
        }
        float f = (float)d; // beyond the float range this is an infinity, which the bounds catch
        if (f < min || f > max)
        {
            float bound = f < min ? min : max;
            Report(field, Show(v), $"expected a number from {Format(min)} to {Format(max)}", Format(bound));
            return bound;
        }
        return f;
    }

    /// <summary>A whole number within [min, max]; out-of-range values are brought to the nearest bound.</summary>
    public int Int(JsonElement obj, string path, string name, int fallback, int min, int max)
    {
        string field = Join(path, name);
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, fallback.ToString(CultureInfo.InvariantCulture)); return fallback; }
        return IntValue(v, field, fallback, min, max);
    }

    public int IntValue(JsonElement v, string field, int fallback, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long l))
        {
            Report(field, Show(v), "expected a whole number", fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }
        if (l < min || l > max)
        {
            int bound = l < min ? min : max;
            Report(field, Show(v), $"expected a whole number from {min} to {max}", bound.ToString(CultureInfo.InvariantCulture));
            return bound;
        }
        return (int)l;
    }

    /// <summary>true or false; a missing optional switch is simply false.</summary>
    public bool Bool(JsonElement obj, string path, string name, bool fallback, bool required)
    {
        string field = Join(path, name);
        if (!obj.TryGetProperty(name, out var v))
        {
            if (required) ReportMissing(field, fallback ? "true" : "false");
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        Report(field, Show(v), "expected true or false", fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
    public ColorRgba Colour(JsonElement obj, string path, string name, ColorRgba fallback)
    {
        string field = Join(path, name);
        string shown = Hex(fallback);
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, shown); return fallback; }
        if (v.ValueKind == JsonValueKind.String && ColorRgba.TryParseHex(v.GetString(), out var c)) return c;
        Report(field, Show(v), "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"", shown);
        return fallback;
    }

    /// <summary>A non-empty text.</summary>
    public string Text(JsonElement obj, string path, string name, string fallback)
    {
        string field = Join(path, name);
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, "\"" + fallback + "\""); return fallback; }
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!.Trim();
        Report(field, Show(v), "expected a non-empty text", "\"" + fallback + "\"");
        return fallback;
    }

    /// <summary>Two whole numbers written [x, y], each within [min, max].</summary>
    public (int X, int Y) Pair(JsonElement obj, string path, string name, (int X, int Y) fallback, int min, int max)
    {
        string field = Join(path, name);
        string shown = $"[{fallback.X}, {fallback.Y}]";
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, shown); return fallback; }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
        {
            Report(field, Show(v), "expected two whole numbers [x, y]", shown);
            return fallback;
        }
        int x = IntValue(v[0], Index(field, 0), fallback.X, min, max);
        int y = IntValue(v[1], Index(field, 1), fallback.Y, min, max);
        return (x, y);
    }

    /// <summary>One of the texts in <paramref name="options"/>, written exactly.</summary>
    public string Choice(JsonElement obj, string path, string name, string fallback, params string[] options)
    {
        string field = Join(path, name);
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, "\"" + fallback + "\""); return fallback; }
        if (v.ValueKind == JsonValueKind.String && Array.IndexOf(options, v.GetString()) >= 0) return v.GetString()!;
        Report(field, Show(v), "expected one of \"" + string.Join("\", \"", options) + "\"", "\"" + fallback + "\"");
        return fallback;
    }

    /// <summary>
    /// A list of numbers, each within [min, max]: exactly <paramref name="count"/> of them, or at least one when
    /// <paramref name="count"/> is 0. A list of the wrong shape gives the fallback; a number out of range, its bound.
    /// </summary>
    public float[] Numbers(JsonElement obj, string path, string name, float[] fallback, int count, float min, float max)
    {
        string field = Join(path, name);
        string shown = "[" + string.Join(", ", Array.ConvertAll(fallback, Format)) + "]";
        if (!obj.TryGetProperty(name, out var v)) { ReportMissing(field, shown); return fallback; }
        int n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : -1;
        if (n < 1 || (count > 0 && n != count))
        {
            Report(field, Show(v), count > 0 ? $"expected a list of {count} numbers" : "expected a list of at least one number", shown);
            return fallback;
        }
        var result = new float[n];
        for (int i = 0; i < n; i++)
            result[i] = FloatValue(v[i], Index(field, i), i < fallback.Length ? fallback[i] : fallback[^1], min, max);
        return result;
    }

    public static string Hex(ColorRgba c) =>
        "#" + Hex2(c.R) + Hex2(c.G) + Hex2(c.B) + (c.A < 1f ? Hex2(c.A) : "");

    private static string Hex2(float channel) => Byte(channel).ToString("X2", CultureInfo.InvariantCulture);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
