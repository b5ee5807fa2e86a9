/*
 * Checks that a clip works out its length from its sample count and rate, refuses malformed input
 * and builds deferred samples once, and that the recording output keeps a bounded history of
 * voices. The tests build these objects directly, without an engine.
 */
namespace TileArena.Engine.Tests.Audio;

public sealed class AudioClipAndRecorderTests
{
    [Theory]
    [InlineData(1, 44100, 44100, 1f)]
    [InlineData(2, 44100, 44100, 0.5f)]
    [InlineData(1, 22050, 11025, 0.5f)]
    public void LengthComesFromFramesAndRate(int channels, int rate, int samples, float seconds)
    {
        // The sample count covers all channels: 44100 samples over 2 channels are 22050 frames,
        // and 22050 / 44100 gives 0.5 s.
        var clip = new AudioClip("c", new float[samples], channels, rate);
        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(samples / channels, clip.FrameCount);
    }

    [Fact]
    public void MalformedClipsAreRefused()
    {
        // Neither 3 samples over 2 channels nor 4 over 3 divide into whole frames.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("c", new float[3], 2, 44100));
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("c", new float[4], 3, 44100));
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("c", new float[4], 1, 0));
    }

    [Fact]
    public void ADeferredClipKnowsItsLengthAndIsMadeOnceOnFirstUse()
    {
        int made = 0;
        var clip = new AudioClip("Theme", 2, 1000, 500, () => { made++; return new float[1000]; });
        Assert.Equal(0.5f, clip.Length, 5);
        Assert.False(clip.IsLoaded);
        Assert.Equal(0, made);
        Assert.Equal(1000, clip.Samples.Length);
        Assert.Equal(1000, clip.Samples.Length);
        Assert.Equal(1, made);
        Assert.True(clip.IsLoaded);

        // The factory delivers 10 samples where 100 frames were declared; the declared count
        // decides the length handed out.
        var sloppy = new AudioClip("Short", 1, 1000, 100, () => new float[10]);
        Assert.Equal(100, sloppy.Samples.Length);
    }

    [Fact]
    public void RecorderKeepsTheLatestVoicesInABoundedRing()
    {
        var clock = new Clock();
        var rec = new RecordingAudioOutput(clock, capacity: 16);
        var clip = new AudioClip("c", new float[8000], 1, 8000);
        int last = 0;
        for (int i = 0; i < 40; i++) last = rec.Start(clip, new VoiceStart(i / 100f, 0f, true, 1f, false, default, 0f));
        Assert.Equal(40, rec.TotalStarted);
        Assert.Equal(16, rec.Count);
        // Handles count up from 1, so after 40 starts the 16 kept are 25 to 40, oldest first.
        Assert.Equal(25, rec[0].Handle);
        Assert.Equal(0.39f, rec[15].StartVolume, 5);
        Assert.True(rec.IsPlaying(last));
        Assert.False(rec.IsPlaying(3)); // forgotten
        rec.SetVolume(3, 1f);           // harmless
        rec.Stop(last);
        Assert.False(rec.IsPlaying(last));
    }
}
