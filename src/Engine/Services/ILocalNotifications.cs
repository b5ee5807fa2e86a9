namespace TileArena.Engine;

/// <summary>One notification to show after a delay.</summary>
public sealed class LocalNotification
{
    public int Id;
    public string Title = "";
    public string Message = "";
    /// <summary>Seconds from now until it is shown.</summary>
    public double DelaySeconds;
    /// <summary>The service's small icon number (0 bell, 3 heart, 4 message).</summary>
    public int SmallIcon;
    public ColorRgba IconColor = ColorRgba.White;
    /// <summary>Name of the large icon; empty means the app icon.</summary>
    public string LargeIcon = "";
    public string Ticker = "";
    public bool Sound;
    public bool Vibrate;
    public bool Lights;
}

/// <summary>The local-notification service: schedule a notification after a delay, cancel every scheduled one.</summary>
public interface ILocalNotifications
{
    /// <summary>Schedules the notification; returns its identifier.</summary>
    int Schedule(LocalNotification notification);

    void CancelAll();
}

/// <summary>The desktop's own notification bubble (the host provides it when the system has one).</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows the bubble now; false when the desktop has no way to show it.</summary>
    bool Notify(string title, string message);
}
