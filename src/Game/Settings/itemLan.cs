using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// A static label that carries both of its texts: before its first frame it writes <see cref="TextRus"/> into the UI
/// text on its object when the stored language is "Rus", and <see cref="TextEng"/> otherwise.
/// </summary>
public sealed class itemLan : Component
{
    public string TextRus = "";
    public string TextEng = "";
    public string language = "";
    public UIText? text;

    protected override void Start()
    {
        text = GetComponent<UIText>();
        language = Settings.GetString(StoreKeys.Language);
        if (text == null)
        {
            Log.Warning($"itemLan on '{Name}': no text on this object.");
            return;
        }
        text.Text = Lang.IsRussian(language) ? TextRus : TextEng;
    }
}
