using TileArena.Engine;

namespace TileArena.Game.Services;

/// <summary>Shows the reminders that fall due: at once when the game starts, then checking once a second of real time.</summary>
public sealed class ReminderClock : Component
{
    public const float CheckEvery = 1f;
    private float sinceCheck = CheckEvery;

    protected override void Update()
    {
        sinceCheck += Time.UnscaledDeltaTime;
        if (sinceCheck < CheckEvery) return;
        sinceCheck = 0f;
        if (Engine.Services.Notifications is LocalNotifications local) local.ShowDue();
        else if (Engine.Services.Notifications == null && Settings.HasKey(Progression.StoreKeys.Reminders))
            ((LocalNotifications)GameServicesHub.Notifications(Engine)).ShowDue();
    }
}
