/*
 * Checks how PendingVoices holds voices whose clips are not loaded yet. A voice is added under a
 * handle, can be changed or removed by that handle while it waits, and goes to a start callback
 * when StartReady finds its clip loaded. The test loads each clip by hand, so it decides which
 * voices are ready at each StartReady call.
 */
using TileArena.Desktop.Audio;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Audio;

public class PendingVoicesTests
{
    /// <summary>
    /// The sample delegate runs only when the caller invokes `make`, which is the clip's own
    /// EnsureLoaded.
    /// </summary>
    private static AudioClip Lazy(string name, out Action make)
    {
        var clip = new AudioClip(name, 1, 44100, 4, () => new float[4]);
        make = clip.EnsureLoaded;
        return clip;
    }

    [Fact]
    public void A_voice_waits_for_its_clip_keeps_later_changes_and_starts_once_in_the_order_asked()
    {
        var pending = new PendingVoices();
        var music = Lazy("music", out var makeMusic);
        var other = Lazy("other", out var makeOther);
        var started = new List<(int Handle, string Clip, VoiceStart Start)>();
        void Start(int h, AudioClip c, VoiceStart s) => started.Add((h, c.Name, s));

        pending.Add(1, music, new VoiceStart(0.8f, 0f, true, 1f, false, default, 0f));
        pending.Add(2, other, new VoiceStart(0.5f, 0f, false, 1f, false, default, 0f));
        pending.Add(3, music, new VoiceStart(0.3f, 0f, false, 1f, false, default, 0f));
        Assert.True(pending.SetVolume(1, 0.25f));
        Assert.True(pending.SetPan(1, -1f));
        Assert.True(pending.Remove(3)); // stopped before it was heard
        Assert.False(pending.SetVolume(3, 1f));

        pending.StartReady(Start);
        Assert.Empty(started); // nothing is loaded yet

        makeMusic();
        pending.StartReady(Start);
        var first = Assert.Single(started);
        Assert.Equal((1, "music"), (first.Handle, first.Clip));
        Assert.Equal((0.25f, -1f, true), (first.Start.Volume, first.Start.Pan, first.Start.Loop));
        Assert.False(pending.Contains(1));
        Assert.True(pending.Contains(2));

        makeOther();
        pending.StartReady(Start);
        // A second pass with the same clips loaded must start nothing, or handle 2 would appear
        // twice below.
        pending.StartReady(Start);
        Assert.Equal(new[] { 1, 2 }, started.ConvertAll(s => s.Handle));
        Assert.Equal(0, pending.Count);
    }
}
