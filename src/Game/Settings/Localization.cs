using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Settings;

/// <summary>The two language buttons of the settings page: each stores its language and reloads the menu.</summary>
public sealed class Localization : Component
{
    public void language_Rus() => Choose(Lang.Russian);

    public void language_Eng() => Choose(Lang.English);

    private void Choose(string language)
    {
        Settings.SetString(StoreKeys.Language, language);
        Engine.Scenes.Load(SceneNames.Menu);
    }
}
