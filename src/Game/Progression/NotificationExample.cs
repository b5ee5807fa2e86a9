/*
 * Builds local notifications and hands them to the service that GameServicesHub gives for this
 * engine. Only the reminder is translated, using the language read at start; the two samples have
 * fixed English text and a five-second delay.
 */
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>The reminder that the daily reward is ready, and two sample notifications, through the notification service.</summary>
public sealed class NotificationExample : Component
{
    public string language = "";
    /// <summary>Delay of the reminder in seconds.</summary>
    public int TimeToWait;

    protected override void Start() => language = Settings.GetString(StoreKeys.Language);

    /// <summary>
    /// Asked for again on each use, so no reference is kept here.
    /// </summary>
    private ILocalNotifications Service => GameServicesHub.Notifications(Engine);

    public void ScheduleNormal()
    {
        bool ru = Lang.IsRussian(language);
        // TimeToWait is read at the moment of the call, so it must be set beforehand; left alone
        // it passes a delay of 0.
        Service.Schedule(new LocalNotification
        {
            DelaySeconds = TimeToWait,
            Title = Lang.Pick(ru, "Сome in!", "Заходи!"),
            Message = Lang.Pick(ru, "The daily reward is ready!", "Ежедневная награда готова!"),
            SmallIcon = 4,
            IconColor = new ColorRgba(0f, 0.6f, 1f),
        });
    }

    /// <summary>
    /// Passes no id, so it cannot spare a single notification such as the reminder.
    /// </summary>
    public void CancelAll() => Service.CancelAll();

    public void ScheduleSimple() => Service.Schedule(new LocalNotification
    {
        DelaySeconds = 5,
        Title = "Simple notification",
        Message = "Customize icon and color",
        SmallIcon = 0,
        IconColor = new ColorRgba(1f, 0.3f, 0.15f),
    });

    /// <summary>
    /// Draws a new Id on each call, whereas the other two methods leave Id unset.
    /// </summary>
    public void ScheduleCustom() => Service.Schedule(new LocalNotification
    {
        Id = Engine.Random.Next(0, int.MaxValue),
        DelaySeconds = 5,
        Title = "Custom notification",
        Message = "Message",
        Ticker = "Ticker",
        Sound = true,
        Vibrate = true,
        Lights = true,
        SmallIcon = 3,
        IconColor = new ColorRgba(0f, 0.5f, 0f),
        LargeIcon = "app_icon",
    });
}
