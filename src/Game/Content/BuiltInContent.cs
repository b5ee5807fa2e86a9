namespace TileArena.Game.Content;

/// <summary>
/// The content files as they were when the game was built, carried inside the game: what a damaged or missing file
/// on disk falls back to.
/// </summary>
public static class BuiltInContent
{
    /// <summary>The built-in text of the content file of that name, or null when the game carries none.</summary>
    public static string? Text(string fileName)
    {
        using var stream = typeof(BuiltInContent).Assembly.GetManifestResourceStream("TileArena.Game.Content." + fileName);
        if (stream == null) return null;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
