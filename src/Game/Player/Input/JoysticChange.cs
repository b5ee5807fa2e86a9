using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;

namespace TileArena.Game.Player;

/// <summary>
/// The stick-type choice of the settings screen: each press of its control cycles fixed, floating, dynamic and
/// stores the choice under "ControlType"; the aim stick picks it up in the next play scene.
/// </summary>
public sealed class JoysticChange : Component
{
    public const string ControlTypeKey = "ControlType";

    /// <summary>Shows the chosen stick type.</summary>
    public UIText? WhatTypeOfControl;

    /// <summary>The type chosen on this screen; no value (0) until the first press.</summary>
    public TypeOfControl controlType;
    public int SaveTypeOfControl;
    public string language = "";

    protected override void Start()
    {
        language = Settings.GetString(StoreKeys.Language);
        SaveTypeOfControl = Settings.GetInt(ControlTypeKey);
        if (SaveTypeOfControl is >= 1 and <= 3 && WhatTypeOfControl != null)
            WhatTypeOfControl.Text = TextOf((TypeOfControl)SaveTypeOfControl, language);
    }

    /// <summary>Bound to the settings screen's stick-type button.</summary>
    public void ShowAllControll()
    {
        int next = (int)controlType + 1;
        if (next < 1 || next > 3) next = 1;
        controlType = (TypeOfControl)next;
        if (WhatTypeOfControl != null) WhatTypeOfControl.Text = TextOf(controlType, language);
        SaveTypeOfControl = next;
        Settings.SetInt(ControlTypeKey, next);
    }

    /// <summary>The name of a stick type in English, or in Russian when the language is "Rus"; "" for no type.</summary>
    public static string TextOf(TypeOfControl type, string language)
    {
        bool rus = Lang.IsRussian(language);
        return type switch
        {
            TypeOfControl.FixedC => Lang.Pick(rus, "Fixed Joystick", "Фиксированный Джойстик"),
            TypeOfControl.FloatingC => Lang.Pick(rus, "Floating Joystick", "Плавающий Джойстик"),
            TypeOfControl.DynamicC => Lang.Pick(rus, "Dynamic Joystick", "Динамичный Джойстик"),
            _ => "",
        };
    }
}
