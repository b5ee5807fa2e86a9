using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Writes the last frame to a PNG, then reads the file back and says how many distinct colours it holds, so a
/// check (the window smoke test) can tell a drawn frame from a flat or empty one without any image tool.
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>Writes the screen to <paramref name="path"/>; returns the distinct colours of the written file, or -1.</summary>
    public static int Save(string path, Log log)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, path);
            UnloadImage(image);
            if (!ok)
            {
                log.Error($"Could not write the screenshot to {path}.");
                return -1;
            }
            int colours = CountColoursOf(path);
            log.Info($"Screenshot written to {path} ({colours} colours).");
            return colours;
        }
        catch (IOException e) { log.Error($"Could not write the screenshot to {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { log.Error($"Could not write the screenshot to {path}: {e.Message}"); }
        return -1;
    }

    /// <summary>Distinct colours of an image file as it lies on disk; -1 when it cannot be read.</summary>
    private static int CountColoursOf(string path)
    {
        var image = LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0) return -1;
        try
        {
            Color* pixels = LoadImageColors(image);
            if (pixels == null) return -1;
            int count = CountDistinct(new ReadOnlySpan<uint>(pixels, image.Width * image.Height));
            UnloadImageColors(pixels);
            return count;
        }
        finally { UnloadImage(image); }
    }

    /// <summary>How many different values the pixels hold (one RGBA pixel per value).</summary>
    public static int CountDistinct(ReadOnlySpan<uint> pixels)
    {
        var seen = new HashSet<uint>();
        foreach (uint p in pixels) seen.Add(p);
        return seen.Count;
    }
}
