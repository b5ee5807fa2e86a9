/*
 * Drives audio sources through a test engine and compares what a source says of itself with what
 * the recording output noted for each voice. A typical test makes a source, plays a clip, steps
 * frames of 1/60 s and then reads both sides. Recorder entries stand in the order the voices were
 * started, so Rec[0] is the first sound of the test. The later tests cover what ends a voice,
 * namely its own length, destruction, switching off or a scene load, and the pool of temporary
 * sources behind sounds played at a point.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so engine and recorder start
    /// empty and indexes such as Rec[0] can be relied on.
    /// </summary>
    private readonly TestEngine t = new();
    private RecordingAudioOutput Rec => t.Engine.Audio.Recorder!;

    private AudioSource MakeSource(string name = "Speaker", bool survive = false)
    {
        var obj = t.Engine.CreateObject(name);
        obj.SurviveSceneLoads = survive;
        return obj.AddComponent<AudioSource>();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void PlaysForTheClipLengthOfRealTimeWhateverTheTimeScale(float timeScale)
    {
        var clip = AudioTestClips.Mono("Tone", 0.5f);
        var src = MakeSource();
        src.Clip = clip;
        src.Volume = 0.7f;
        t.Engine.Time.TimeScale = timeScale;
        t.Frames(3);
        // Read after three frames have run, so the voice's start time is compared with a clock
        // that is no longer at zero.
        float started = t.Engine.Time.UnscaledTime;
        src.Play();

        var voice = Assert.Single(Rec.Played);
        Assert.Same(clip, voice.Clip);
        Assert.Equal(0.7f, voice.StartVolume, 5);
        Assert.Equal(started, voice.StartTime, 5);
        Assert.False(voice.Positional);

        t.Frames(27); // 0.45 s of real time
        Assert.True(src.IsPlaying);
        Assert.Equal(0.45f, src.Time, 2);
        Assert.True(Rec.IsPlaying(voice.Handle));
        // 27 + 4 frames make 31 / 60 = 0.517 s. The same count has to end the clip at time scale
        // 0, which works because playback follows unscaled time.
        t.Frames(4);  // past 0.5 s
        Assert.False(src.IsPlaying);
        // A handle of 0 means that the source has no main voice.
        Assert.Equal(0, src.VoiceHandle);
        Assert.False(Rec.IsPlaying(voice.Handle));
    }

    [Fact]
    public void LoopingVoicePlaysUntilStoppedAndItsTimeWraps()
    {
        var src = MakeSource();
        src.Clip = AudioTestClips.Mono("Loop", 0.25f);
        src.Loop = true;
        src.Play();
        t.Frames(36); // 0.6 s
        Assert.True(src.IsPlaying);
        // 0.6 s into a 0.25 s loop is two full rounds and 0.1 s of the third.
        Assert.Equal(0.1f, src.Time, 2);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.True(Rec[0].Stopped);
    }

    [Fact]
    public void PlayAgainRestartsFromTheBeginningOnANewVoice()
    {
        var src = MakeSource();
        src.Clip = AudioTestClips.Mono("Song", 2f);
        src.Play();
        t.Frames(30);
        // The first voice is only 0.5 s into its 2 s, so a time of 0 afterwards can come only from
        // the restart. The old voice is stopped, not rewound.
        src.Play();
        Assert.Equal(2, Rec.Count);
        Assert.True(Rec[0].Stopped);
        Assert.False(Rec[1].Stopped);
        Assert.Equal(0f, src.Time, 3);
    }

    [Fact]
    public void OneShotsOverlapAtSourceLevelTimesScaleAndFollowLevelChanges()
    {
        var src = MakeSource();
        src.Volume = 0.5f;
        var clip = AudioTestClips.Mono("Shot", 1f);
        src.PlayOneShot(clip, 0.8f);
        src.PlayOneShot(clip, 1f);
        Assert.Equal(2, src.OneShotCount);
        Assert.False(src.IsPlaying); // one-shots are not the main voice
        // Source volume times shot scale: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, Rec[0].StartVolume, 5);
        Assert.Equal(0.5f, Rec[1].StartVolume, 5);

        // Each one-shot keeps its own scale, so the new source volume gives 1 * 0.8 and 1 * 1. No
        // frame runs in between: the setter itself must reach the voices.
        src.Volume = 1f;
        Assert.Equal(0.8f, Rec[0].Volume, 5);
        Assert.Equal(1f, Rec[1].Volume, 5);

        t.Frames(61);
        Assert.Equal(0, src.OneShotCount);
    }

    [Fact]
    public void NullClipsAndDestroyedSourcesPlayNothing()
    {
        var src = MakeSource();
        // No clip has been set yet, so this must start no voice.
        src.Play();
        src.PlayOneShot(null, 1f);
        Assert.Null(t.Engine.Audio.PlayClipAtPoint(null, Vector3.Zero));
        // From here the test still holds a reference to a destroyed source; setting its clip and
        // playing must neither throw nor start a voice.
        t.Engine.DestroyImmediate(src.SceneObject);
        src.Clip = AudioTestClips.Mono("Late", 1f);
        src.Play();
        src.PlayOneShot(src.Clip);
        Assert.Equal(0, Rec.TotalStarted);
    }

    public static TheoryData<string> Endings => new() { "destroy", "destroy-immediate", "deactivate", "disable" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AnEndedSourceStopsAllItsVoices(string how)
    {
        var src = MakeSource();
        var clip = AudioTestClips.Mono("Long", 10f);
        src.Clip = clip;
        src.Play();
        src.PlayOneShot(clip);
        t.Frames(2);
        switch (how)
        {
            // A plain Destroy takes effect at the end of a frame and so needs one to run. The
            // other endings must silence the voices at once, without a frame.
            case "destroy": t.Engine.Destroy(src.SceneObject); t.Frames(1); break;
            case "destroy-immediate": t.Engine.DestroyImmediate(src.SceneObject); break;
            case "deactivate": src.SceneObject.SetActive(false); break;
            case "disable": src.Enabled = false; break;
        }
        // Looks at the main voice and the one-shot alike; IsPlaying below speaks for the main
        // voice alone.
        Assert.All(Rec.Played, v => Assert.True(v.Stopped, $"{how}: voice {v.Handle} still playing"));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void SurvivingSourcesKeepPlayingAcrossSceneLoadsAndSceneSourcesStop()
    {
        t.Engine.Scenes.Register("A", e => e.CreateObject("A object"));
        t.Engine.Scenes.Register("B", e => e.CreateObject("B object"));
        // A scene has to be current before the sources are made, so that the local one and the
        // sound at a point belong to it and go when B replaces it.
        t.Engine.Scenes.LoadNow("A");
        var music = MakeSource("Music", survive: true);
        var local = MakeSource("Local");
        var clip = AudioTestClips.Mono("Theme", 10f);
        music.Clip = clip;
        local.Clip = clip;
        music.Play();
        local.Play();
        var atPoint = t.Engine.Audio.PlayClipAtPoint(clip, Vector3.One)!;
        t.Frames(5);

        t.Engine.Scenes.Load("B");
        t.Frames(1);

        Assert.True(music.IsPlaying);
        // Entries follow the order of play: 0 is the music, 1 the local source, 2 the sound at a
        // point.
        Assert.False(Rec[0].Stopped);
        Assert.True(local.IsDestroyed);
        Assert.True(Rec[1].Stopped);
        Assert.True(Rec[2].Stopped, "a sound played at a point belongs to its scene");
        // The temporary source is switched off and no longer counted as in use.
        Assert.False(atPoint.SceneObject.ActiveSelf);
        Assert.Equal(0, t.Engine.Audio.TemporarySourceCount);
    }

    [Fact]
    public void ClipAtPointIsATemporarySourceRemovedWhenTheClipEndsAndReused()
    {
        var clip = AudioTestClips.Mono("Shot", 0.3f);
        var a = t.Engine.Audio.PlayClipAtPoint(clip, new Vector3(1, 0, 2), 0.9f)!;
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.NotNull(t.Engine.Find("One shot audio"));
        Assert.Equal(1, t.Engine.Audio.TemporarySourceCount);
        var voice = Rec[0];
        Assert.True(voice.Positional);
        Assert.Equal(new Vector3(1, 0, 2), voice.Position);

        t.Frames(17); // 0.283 s
        Assert.NotNull(t.Engine.Find("One shot audio"));
        t.Frames(2);  // past 0.3 s
        // The ended source is switched off and kept for reuse, and Find passes over it while it is
        // off.
        Assert.Null(t.Engine.Find("One shot audio"));
        Assert.Equal(0, t.Engine.Audio.TemporarySourceCount);

        // Counted once the first source exists and is idle. Each round then runs 20 frames, 0.333
        // s, so the 0.3 s clip has ended and the same source is free again.
        int objects = t.Engine.ObjectCount;
        for (int round = 0; round < 5; round++)
        {
            var again = t.Engine.Audio.PlayClipAtPoint(clip, Vector3.Zero)!;
            Assert.Same(a, again);
            t.Frames(20);
        }
        Assert.Equal(objects, t.Engine.ObjectCount);
        Assert.Equal(6, Rec.TotalStarted);
    }

    [Fact]
    public void TemporarySourcesMadeAheadWaitSilentAndTakeABurstOfSoundsWithoutNewObjects()
    {
        t.Engine.Audio.MaxTemporarySources = 6;
        t.Engine.Audio.PrewarmTemporary(10); // no more than the cap
        // The baseline already includes the sources made ahead, so the burst below has to be
        // served from them without raising it.
        int objects = t.Engine.ObjectCount;
        Assert.Null(t.Engine.Find("One shot audio"));
        Assert.Equal(0, t.Engine.Audio.TemporarySourceCount);
        t.Frames(1);
        Assert.Equal(0, Rec.TotalStarted);

        var clip = AudioTestClips.Mono("Shot", 1f);
        for (int i = 0; i < 6; i++) Assert.True(t.Engine.Audio.PlayClipAtPoint(clip, new Vector3(i, 0, 0))!.IsPlaying);
        Assert.Equal(6, t.Engine.Audio.TemporarySourceCount);
        Assert.Equal(objects, t.Engine.ObjectCount);

        t.Engine.Audio.PrewarmTemporary(6); // all of them in use: nothing more is made
        Assert.Equal(objects, t.Engine.ObjectCount);
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void OverlappingClipsAtPointsGetTheirOwnSourcesUpToTheCap()
    {
        t.Engine.Audio.MaxTemporarySources = 4;
        var clip = AudioTestClips.Mono("Shot", 1f);
        var first = t.Engine.Audio.PlayClipAtPoint(clip, Vector3.Zero)!;
        for (int i = 0; i < 3; i++) t.Engine.Audio.PlayClipAtPoint(clip, Vector3.Zero);
        Assert.Equal(4, t.Engine.Audio.TemporarySourceCount);
        // With the four allowed sources busy, the next request takes over the one that started
        // first, cutting off its voice, so the count stays at 4.
        var fifth = t.Engine.Audio.PlayClipAtPoint(clip, Vector3.Zero)!;
        Assert.Same(first, fifth);
        Assert.True(Rec[0].Stopped);
        Assert.Equal(4, t.Engine.Audio.TemporarySourceCount);
        Assert.True(t.NoExceptionsLogged);
    }
}
