/*
 * Checks that content loaded ahead of time behaves for its first user like content loaded
 * directly. A damaged copy of the content folder makes the load write log lines, which gives the
 * test something to compare. The shared content is static state, so it is reset before the preload
 * and again at the end.
 */
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Content;

public class GameContentTests
{
    /// <summary>A copy of the game's content folder with the waves file damaged.</summary>
    private static string DamagedFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"tilearena-content-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(GameContent.DefaultDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        // The JSON breaks off after the key, so the waves cannot be parsed while the other copied
        // files stay intact.
        File.WriteAllText(Path.Combine(dir, WaveContent.FileName), "{ \"scenes\": ");
        return dir;
    }

    [Fact]
    public void Preloaded_content_reaches_the_first_caller_with_the_lines_its_load_wrote_and_logs_there_afterwards()
    {
        string dir = DamagedFolder();
        try
        {
            var (direct, directLines) = TestLog.New();
            var loaded = GameContent.Load(dir, direct);
            Assert.NotEmpty(directLines.Lines);

            // Clears any content already shared, so that the preload below really reads the
            // damaged folder.
            GameContent.ResetStatics();
            GameContent.PreloadShared(dir);
            var (log, lines) = TestLog.New();
            var shared = GameContent.Shared(log);
            Assert.Equal(directLines.Lines, lines.Lines);
            Assert.Same(shared, GameContent.Shared(log));
            Assert.Equal(loaded.Waves[SceneNames.FScene].waves.Length, shared.Waves[SceneNames.FScene].waves.Length);
            Assert.Equal(loaded.Maps.Keys.Order(), shared.Maps.Keys.Order());

            // What the content reports later goes to the game's log, not to the worker's.
            lines.Lines.Clear();
            shared.MapsFor("No Such Scene");
            Assert.Contains(lines.Lines, l => l.Message.Contains("No Such Scene", StringComparison.Ordinal));
        }
        finally
        {
            // Later tests must not receive the content read from this damaged folder.
            GameContent.ResetStatics();
            Directory.Delete(dir, recursive: true);
        }
    }
}
