/*
 * Checks how DataFolder.Resolve picks and creates the data folder, and that a store opened in a
 * folder that could not be made still works in memory.
 */
using TileArena.Engine;

namespace TileArena.Engine.Tests.Stores;

public sealed class DataFolderTests : IDisposable
{
    private readonly StoreFolder folder = new();
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Null and empty both count as unset, and a relative XDG_DATA_HOME is passed over for HOME.
    /// The override is taken as it is, with no TileArena added.
    /// </summary>
    [Theory]
    [InlineData("override", "xdg", "home", "override")]
    [InlineData(null, "xdg", "home", "xdg/TileArena")]
    [InlineData("", "xdg", "home", "xdg/TileArena")]
    [InlineData(null, null, "home", "home/.local/share/TileArena")]
    [InlineData(null, "", "home", "home/.local/share/TileArena")]
    [InlineData(null, "relative/xdg", "home", "home/.local/share/TileArena")]
    public void The_folder_is_the_override_else_xdg_else_home_and_is_created(string? overrideDir, string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        string Abs(string p) => Path.Combine(folder.Dir, p);
        // Replaces the real environment, so the machine's own variables cannot change the result.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg is null or "" ? xdg : xdg.StartsWith("relative") ? xdg : Abs(xdg),
            "HOME" => Abs(home),
            _ => null,
        };

        string dir = DataFolder.Resolve(overrideDir is null or "" ? overrideDir : Abs(overrideDir), Env, folder.Log);
        Assert.Equal(Abs(expected), dir);
        Assert.True(Directory.Exists(dir));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_logged_and_still_returned()
    {
        string file = folder.PathOf("blocker");
        File.WriteAllText(file, "x");
        // The parent is a regular file, so creating a folder under it must fail.
        string dir = DataFolder.Resolve(Path.Combine(file, "sub"), folder.Log);
        Assert.Equal(Path.Combine(file, "sub"), dir);
        Assert.Equal(1, folder.Warnings);
        // The stores opened there keep working in memory.
        var s = SettingsStore.Open(dir, folder.Log);
        s.SetInt("a", 1);
        s.Save();
        Assert.Equal(1, s.GetInt("a"));
    }
}
