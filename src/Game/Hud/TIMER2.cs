using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Hud;

/// <summary>
/// A stopwatch label: started and stopped by two buttons, it counts game time as hours:minutes:seconds on the text
/// of its own object and keeps the shown text in the settings, so the label shows the last time when the scene opens
/// again. Every scene start counts from zero.
/// </summary>
public sealed class TIMER2 : Component
{
    // ---- per-object settings ----
    /// <summary>Where the time is shown; the text on the same object unless set.</summary>
    public UIText? text;
    /// <summary>Time multiplier.</summary>
    public float speed = 1f;

    // ---- state ----
    /// <summary>Counted game time in seconds; 0 at every scene start.</summary>
    public float theTime;
    public bool playing;
    /// <summary>The last shown text.</summary>
    public string timeAll = "";

    // The whole second shown now, so the text is built only when it changes.
    private long shownSecond = -1;

    protected override void Start()
    {
        text ??= GetComponent<UIText>();
        timeAll = Settings.GetString(StoreKeys.TimeAll);
        if (text != null) text.Text = timeAll;
    }

    public void ClickStart() => playing = true;

    public void ClickStop() => playing = false;

    protected override void Update()
    {
        if (!playing) return;
        theTime += Time.DeltaTime * speed;
        long second = float.IsFinite(theTime) ? (long)MathF.Floor(theTime) : 0;
        if (second == shownSecond) return;
        shownSecond = second;
        timeAll = Format(theTime);
        if (text != null) text.Text = timeAll;
        Settings.SetString(StoreKeys.TimeAll, timeAll);
    }

    /// <summary>
    /// Hours, minutes and seconds, two digits each, joined by ":"; the hours run from 00 to 59 and start again.
    /// </summary>
    public static string Format(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        double t = seconds;
        int hours = (int)((t % 216000.0) / 3600.0);
        int minutes = (int)((t % 3600.0) / 60.0);
        int secs = (int)(t % 60.0);
        return string.Create(8, (hours, minutes, secs), static (span, v) =>
        {
            span[0] = (char)('0' + v.hours / 10); span[1] = (char)('0' + v.hours % 10); span[2] = ':';
            span[3] = (char)('0' + v.minutes / 10); span[4] = (char)('0' + v.minutes % 10); span[5] = ':';
            span[6] = (char)('0' + v.secs / 10); span[7] = (char)('0' + v.secs % 10);
        });
    }
}
