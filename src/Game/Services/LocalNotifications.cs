using System.Globalization;
using System.Text;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Services;

/// <summary>
/// The game's notification service. A scheduled notification is kept in the settings store until it falls due;
/// while the game runs it is then shown as a toast in the window and as the desktop's own notification (when the
/// desktop has one), and one that fell due while the game was closed is shown at the next start.
/// </summary>
public sealed class LocalNotifications : ILocalNotifications
{
    /// <summary>At most this many reminders wait at once; scheduling more drops the oldest.</summary>
    public const int MaxPending = 8;

    private readonly GameEngine engine;
    private readonly List<Pending> pending = new(MaxPending);
    private bool loaded;
    private int nextId = 1;

    private struct Pending
    {
        public long DueTicks;
        public string Title;
        public string Message;
    }

    public LocalNotifications(GameEngine engine) { this.engine = engine; }

    public int PendingCount { get { Load(); return pending.Count; } }

    public int Schedule(LocalNotification notification)
    {
        Load();
        if (notification == null) return 0;
        double delay = double.IsFinite(notification.DelaySeconds) ? Math.Clamp(notification.DelaySeconds, 0, 3650.0 * 86400) : 0;
        long due = engine.Services.LocalNow().Ticks + (long)(delay * TimeSpan.TicksPerSecond);
        if (pending.Count >= MaxPending) pending.RemoveAt(0);
        pending.Add(new Pending { DueTicks = due, Title = Clean(notification.Title), Message = Clean(notification.Message) });
        Store();
        return notification.Id != 0 ? notification.Id : nextId++;
    }

    public void CancelAll()
    {
        Load();
        pending.Clear();
        Store();
    }

    /// <summary>Shows every reminder that is due now (toast and desktop notification) and forgets it. Returns how many.</summary>
    public int ShowDue()
    {
        Load();
        if (pending.Count == 0) return 0;
        long now = engine.Services.LocalNow().Ticks;
        int shown = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].DueTicks > now) continue;
            var p = pending[i];
            pending.RemoveAt(i--);
            shown++;
            GameServicesHub.Toast(engine, p.Title + " — " + p.Message);
            engine.Services.DesktopNotifier?.Notify(p.Title, p.Message);
        }
        if (shown > 0) Store();
        return shown;
    }

    private static string Clean(string? text) => (text ?? "").Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        string text = engine.Settings.GetString(StoreKeys.Reminders);
        if (string.IsNullOrEmpty(text)) return;
        int bad = 0;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            var parts = line.Split('\t');
            if (parts.Length == 3 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long due) && pending.Count < MaxPending)
                pending.Add(new Pending { DueTicks = due, Title = parts[1], Message = parts[2] });
            else bad++;
        }
        if (bad > 0)
        {
            engine.Log.Warning($"Reminders: {bad} stored reminder(s) could not be read and were dropped.");
            Store();
        }
    }

    private void Store()
    {
        var sb = new StringBuilder();
        foreach (var p in pending)
            sb.Append(p.DueTicks.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(p.Title).Append('\t').Append(p.Message).Append('\n');
        engine.Settings.SetString(StoreKeys.Reminders, sb.ToString());
    }
}
