using System.Text.Json;
using TileArena.Engine;

namespace TileArena.Game.Content;

/// <summary>
/// One content file, read the one way every content file is read: opened (a missing, unreadable or non-JSON file
/// gives one log line and the built-in value), then its root handed to the file's own reader, which reports each
/// bad field through <see cref="ContentReader"/> and uses a safe value in its place. Nothing here throws.
/// </summary>
public sealed class ContentFile<T>
{
    private readonly Func<ContentReader, JsonElement, T> readRoot;
    private readonly Func<T> builtIn;

    internal ContentFile(string fileName, Func<ContentReader, JsonElement, T> readRoot, Func<T> builtIn)
    {
        FileName = fileName;
        this.readRoot = readRoot;
        this.builtIn = builtIn;
    }

    public string FileName { get; }

    /// <summary>Reads the file at <paramref name="path"/>.</summary>
    public T Load(string path, Log log)
    {
        using var doc = ContentReader.Open(path, log);
        return Read(doc, Path.GetFileName(path), log);
    }

    /// <summary>Reads text that came from a file of that name.</summary>
    public T Parse(string fileName, string json, Log log)
    {
        using var doc = ContentReader.Parse(fileName, json, log);
        return Read(doc, fileName, log);
    }

    public T BuiltIn() => builtIn();

    private T Read(JsonDocument? doc, string fileName, Log log) =>
        doc == null ? builtIn() : readRoot(new ContentReader(fileName, log), doc.RootElement);
}
