using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;

namespace TileArena.Game.Flow;

/// <summary>
/// Holds game time still when a play scene opens and counts down in real time — <see cref="seconds"/>, ..., 1, then
/// "Start" — with a sound at each step; play begins half a second after "Start" (2.45 s after the scene starts with
/// the default 3). Without <see cref="countDownText"/> nothing counts and time stays still.
/// </summary>
public sealed class StartGameIndicate : Component
{
    public const string CountdownTask = "Countdown";
    public const float StepSeconds = 0.65f;
    public const float StartSeconds = 0.5f;

    public AudioClip? countdownAudio;
    public AudioClip? countdownAudioStart;
    public UIText? countDownText;
    public PauseManager? pauseManager;
    public int seconds = 3;

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    protected override void Awake() => pauseManager?.StopTime();

    protected override void Start() => StartTask(CountdownTask, Countdown());

    private IEnumerator<Wait> Countdown()
    {
        if (countDownText == null)
        {
            Log.Warning($"StartGameIndicate on '{Name}' has no countdown text; game time stays still.");
            yield break;
        }
        countDownText.Enabled = true;
        while (seconds > 0)
        {
            countDownText.Text = seconds < 10 ? Digits[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
            AudioManager.instance?.PlayClip(countdownAudio);
            yield return Wait.RealSeconds(StepSeconds);
            seconds -= 1;
        }
        countDownText.Text = Lang.Pick(Settings, "Start", "Старт");
        AudioManager.instance?.PlayClip(countdownAudioStart);
        yield return Wait.RealSeconds(StartSeconds);
        pauseManager?.ResetTime();
        countDownText.Enabled = false;
    }
}
