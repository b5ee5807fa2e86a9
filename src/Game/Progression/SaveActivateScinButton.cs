/*
 * Restores the skin buttons from the protected store in a single pass at start. Each skin's key is
 * read into a numbered field, and the key's existence decides whether the button is shown.
 * ScinBase writes that key when a drawn skin's button first appears, so a new skin is picked up
 * here at the next start.
 */
using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>When the menu starts, shows the skin buttons of every skin obtained so far (the buttons start hidden).</summary>
public sealed class SaveActivateScinButton : Component
{
    /// <summary>
    /// Indexed by skin number; a null entry is skipped when showing, though its flag is still read.
    /// </summary>
    public readonly SceneObject?[] ThisButton = new SceneObject?[StoreKeys.SkinCount];
    /// <summary>
    /// Copies taken at start; ScinBase sets the flag on its own component, not these.
    /// </summary>
    public int isButtonActive, isButtonActive1, isButtonActive2, isButtonActive3, isButtonActive4, isButtonActive5, isButtonActive6,
        isButtonActive7, isButtonActive8, isButtonActive9, isButtonActive10, isButtonActive11, isButtonActive12, isButtonActive13;

    /// <summary>The flag read for skin <paramref name="skin"/>.</summary>
    public int Flag(int skin) => skin switch
    {
        0 => isButtonActive, 1 => isButtonActive1, 2 => isButtonActive2, 3 => isButtonActive3, 4 => isButtonActive4, 5 => isButtonActive5,
        6 => isButtonActive6, 7 => isButtonActive7, 8 => isButtonActive8, 9 => isButtonActive9, 10 => isButtonActive10, 11 => isButtonActive11,
        12 => isButtonActive12, 13 => isButtonActive13, _ => 0,
    };

    protected override void Start()
    {
        for (int i = 0; i < StoreKeys.SkinCount; i++)
        {
            string key = StoreKeys.IsButtonActive(i);
            int flag = Protected.GetInt(key);
            SetFlag(i, flag);
            // Existence alone is enough: a key holding 0 gives flag 0, yet its button is shown.
            if (flag == 1 || Protected.HasKey(key)) ThisButton[i]?.SetActive(true);
        }
    }

    /// <summary>Whether skin <paramref name="skin"/> is obtained: its key exists.</summary>
    public static bool Owned(ProtectedStore store, int skin) => store.HasKey(StoreKeys.IsButtonActive(skin));

    /// <summary>
    /// Must pair the same numbers and fields as Flag; a number outside 0 to 13 is ignored here and
    /// reads as 0 there.
    /// </summary>
    private void SetFlag(int skin, int v)
    {
        switch (skin)
        {
            case 0: isButtonActive = v; break;
            case 1: isButtonActive1 = v; break;
            case 2: isButtonActive2 = v; break;
            case 3: isButtonActive3 = v; break;
            case 4: isButtonActive4 = v; break;
            case 5: isButtonActive5 = v; break;
            case 6: isButtonActive6 = v; break;
            case 7: isButtonActive7 = v; break;
            case 8: isButtonActive8 = v; break;
            case 9: isButtonActive9 = v; break;
            case 10: isButtonActive10 = v; break;
            case 11: isButtonActive11 = v; break;
            case 12: isButtonActive12 = v; break;
            case 13: isButtonActive13 = v; break;
        }
    }
}
