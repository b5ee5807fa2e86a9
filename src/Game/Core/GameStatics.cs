using TileArena.Game.Audio;
using TileArena.Game.Content;
using TileArena.Game.Hud;
using TileArena.Game.Player;
using TileArena.Game.Waves;

namespace TileArena.Game.Core;

/// <summary>
/// The one reset point of the game's class-wide state: the dispatcher registry, the scene-wide singletons, the
/// class-wide events, scores, records and balances, and the loaded content. App start calls it before the first
/// scene, and every test fixture before (and after) its game, so no game sees what an earlier one left behind.
/// A class that gains class-wide state adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        VeskCacheCore.Reset();
        AudioManager.ResetStatics();
        ObjectPooler.ResetStatics();
        Enemy.ResetStatics();
        Spawner.ResetStatics();
        ScoreKeeper.ResetStatics();
        GameUI.ResetStatics();
        Coins.ResetStatics();
        GameContent.ResetStatics();
        Flow.PauseManager.ResetStatics();
        Services.PlayGames.ResetStatics();
        Progression.ProgressionStatics.ResetAll();
    }
}
