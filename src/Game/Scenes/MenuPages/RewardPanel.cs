using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>
/// The daily reward page: one big reward button that shows the countdown or "The reward is ready!", pays
/// <see cref="Coins"/> coins once a day, flashes "+60" and schedules the reminder for when the next one is ready.
/// </summary>
public static class RewardPanel
{
    public const string PageName = "Reward";
    /// <summary>One reward a day: the reminders speak of a daily reward, and a day is a wait players know.</summary>
    public const float WaitMs = 24f * 60f * 60f * 1000f;
    public const int Coins = 60;

    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu)
    {
        var (ru, _, refreshCoins) = MenuProgression.Begin(e, menu, PageName, page);
        var content = page.Content.Transform;

        var chest = UiStyle.Slot(e, content, "Chest", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(220f, 150f));
        UiStyle.Panel(chest, new ColorRgba(0.55f, 0.33f, 0.14f), 0.15f).RaycastTarget = false;
        var lid = UiStyle.Slot(e, chest.Transform, "Lid", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(236f, 46f));
        UiStyle.Panel(lid, new ColorRgba(0.66f, 0.4f, 0.17f), 0.3f).RaycastTarget = false;
        var clasp = UiStyle.Slot(e, chest.Transform, "Clasp", new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -46f), new Vector2(44f, 44f));
        UiStyle.Panel(clasp, UiStyle.Gold, 0.5f).RaycastTarget = false;

        UiStyle.Text(UiStyle.Slot(e, content, "About", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(1200f, 60f)),
            34f, TextAlign.MiddleCenter, UiStyle.CaptionColour).Text = Lang.Pick(ru,
            "Come back every day for " + MenuProgression.Coins(false, Coins) + ". We remind you when it is ready.",
            "Заходите каждый день за " + MenuProgression.Coins(true, Coins) + ". Мы напомним, когда награда будет готова.");

        var buttonRect = UiStyle.Slot(e, content, "Reward Button", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(640f, 120f));
        var button = UiStyle.BareButton(buttonRect, null, UiStyle.ButtonKind.Primary);
        // While it counts down the button is dark with a light countdown on it; ready, it is the bright primary button.
        button.Colors = UiStyle.PrimaryLook with { Disabled = UiStyle.InsetColour, LabelDisabled = UiStyle.TextColour };
        var timer = UiStyle.Text(UiStyle.Fill(e, buttonRect.Transform, "Timer", 20f, 4f, 20f, 4f), 44f, TextAlign.MiddleCenter, UiStyle.DarkText);
        button.Label = timer;
        var ten = UiStyle.Text(UiStyle.Slot(e, content, "Ten", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -410f), new Vector2(400f, 80f)),
            64f, TextAlign.MiddleCenter, UiStyle.Gold);
        ten.Text = "+" + Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ten.SceneObject.SetActive(false);

        var reminder = buttonRect.SceneObject.AddComponent<NotificationExample>();
        reminder.TimeToWait = (int)(WaitMs / 1000f);
        var reward = buttonRect.SceneObject.AddComponent<Reward>();
        reward.msToWait = WaitMs;
        reward.CoinsToAdd = Coins;
        reward.Ten = ten;
        reward.Timer = timer;
        reward.RewardButton = button;
        reward.CollectReward = SoundBank.Shared.Clip(SoundNames.Reward);
        reward.notification = reminder;
        button.OnClick.AddListener(() =>
        {
            reward.Click();
            refreshCoins();
        });
        page.Transition.firstSelected = button;
    }
}
