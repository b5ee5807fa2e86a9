/*
 * Opens the settings store and the protected store on one folder, changes both, saves them
 * directly or through the engine, and opens them again to show that their keys stay apart and that
 * both reach the disk.
 */
using TileArena.Engine;

namespace TileArena.Engine.Tests.Stores;

public sealed class StoresTogetherTests : IDisposable
{
    private readonly StoreFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_same_key_in_both_stores_names_two_separate_values()
    {
        var settings = SettingsStore.Open(folder.Dir, folder.Log);
        var prot = ProtectedStore.Open(folder.Dir, folder.Log);
        settings.SetInt("shakeState", 5);
        prot.SetInt("shakeState", 1);
        Assert.Equal(5, settings.GetInt("shakeState"));
        // Set in the protected store alone, so HasKey on the settings must stay false, in memory
        // here and after the reload below.
        prot.SetInt("GoAwayCheater", 10);
        Assert.False(settings.HasKey("GoAwayCheater"));
        settings.Save();
        prot.Save();

        var s2 = SettingsStore.Open(folder.Dir, folder.Log);
        var p2 = ProtectedStore.Open(folder.Dir, folder.Log);
        Assert.Equal(5, s2.GetInt("shakeState"));
        Assert.Equal(1, p2.GetInt("shakeState"));
        Assert.False(s2.HasKey("GoAwayCheater"));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void The_engine_saves_both_stores()
    {
        var engine = new GameEngine(folder.Log, SettingsStore.Open(folder.Dir, folder.Log), ProtectedStore.Open(folder.Dir, folder.Log));
        engine.Settings.SetString("Language", "Rus");
        engine.Protected.SetInt("BestWave", 12);
        // The files are reopened straight after this, with no frame stepped, so both must be
        // written when it returns.
        engine.SaveStores();

        Assert.Equal("Rus", SettingsStore.Open(folder.Dir, folder.Log).GetString("Language"));
        Assert.Equal(12, ProtectedStore.Open(folder.Dir, folder.Log).GetInt("BestWave"));
    }
}
