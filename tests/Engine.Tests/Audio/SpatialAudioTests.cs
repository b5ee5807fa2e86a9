/*
 * Checks how a sound's level and pan follow from its position relative to the listener. The
 * listener is an active AudioListener, failing that the camera, and failing that the origin. The
 * tests place one of these, play clips at points and read the resulting values from the recorder.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Audio;

public sealed class SpatialAudioTests
{
    private readonly TestEngine t = new();
    private AudioSystem Audio => t.Engine.Audio;
    private RecordingAudioOutput Rec => Audio.Recorder!;

    private Camera MakeCamera(Vector3 position)
    {
        var obj = t.Engine.CreateObject("Main Camera");
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// Between 10 and 80 the level is 10 / distance times a linear fade over those 70 units. At 20
    /// that is 0.5 * (1 - 10 / 70) = 0.4286, and with the volume of 0.8 the voice starts at 0.3429.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 1f)]   // near distance
    [InlineData(20f, 0.5f * (1f - 10f / 70f))]
    [InlineData(40f, 0.25f * (1f - 30f / 70f))]
    [InlineData(80f, 0f)]   // far distance
    [InlineData(500f, 0f)]
    public void LevelFallsWithDistanceFromTheListener(float distance, float expected)
    {
        // Off the origin, so a distance measured from the origin would give other levels.
        MakeCamera(new Vector3(0, 0, -5));
        Audio.PlayClipAtPoint(AudioTestClips.Mono("Boom", 1f), new Vector3(0, 0, -5 + distance), 0.8f);
        Assert.Equal(0.8f * expected, Rec[0].StartVolume, 4);
    }

    [Fact]
    public void AttenuationNeverRisesWithDistance()
    {
        float last = 1f;
        for (float d = 0; d < 100f; d += 0.5f)
        {
            float a = Audio.Attenuation(d);
            Assert.InRange(a, 0f, last + 1e-6f);
            last = a;
        }
    }

    [Fact]
    public void SoundsToTheListenersRightPanRightAndToTheLeftPanLeft()
    {
        MakeCamera(Vector3.Zero); // looks along +Z, right is +X
        var clip = AudioTestClips.Mono("Click", 1f);
        Audio.PlayClipAtPoint(clip, new Vector3(8, 0, 8));
        Audio.PlayClipAtPoint(clip, new Vector3(-8, 0, 8));
        Audio.PlayClipAtPoint(clip, new Vector3(0, 0, 8));
        Assert.InRange(Rec[0].StartPan, 0.3f, Audio.PanSpread);
        Assert.InRange(Rec[1].StartPan, -Audio.PanSpread, -0.3f);
        Assert.Equal(0f, Rec[2].StartPan, 4);
    }

    [Fact]
    public void ALevelAndPanFollowTheListenerWhileTheSoundPlays()
    {
        var cam = MakeCamera(Vector3.Zero);
        Audio.PlayClipAtPoint(AudioTestClips.Mono("Hum", 2f), new Vector3(0, 0, 5));
        Assert.Equal(1f, Rec[0].Volume, 4);
        // At 5 away the sound was within the near distance and at full level. Level and pan are
        // worked out again during the frame that follows.
        cam.Transform.Position = new Vector3(-20, 0, 5); // the sound is now 20 to the right
        t.Frames(1);
        Assert.Equal(Audio.Attenuation(20f), Rec[0].Volume, 4);
        Assert.True(Rec[0].Pan > 0.5f);
    }

    [Fact]
    public void AnAudioListenerTakesOverFromTheCamera()
    {
        MakeCamera(new Vector3(0, 0, -100));
        var ear = t.Engine.CreateObject("Ear");
        ear.Transform.Position = new Vector3(3, 0, 0);
        ear.AddComponent<AudioListener>();
        Audio.PlayClipAtPoint(AudioTestClips.Mono("Step", 1f), new Vector3(3, 0, 1));
        // The ear is 1 away and the camera 101, beyond the far distance, so full level shows that
        // the ear was used.
        Assert.Equal(1f, Rec[0].StartVolume, 4);
        ear.SetActive(false);
        Audio.PlayClipAtPoint(AudioTestClips.Mono("Step", 1f), new Vector3(3, 0, 1));
        Assert.Equal(0f, Rec[1].StartVolume, 4); // 101 from the camera
    }

    [Fact]
    public void WithoutListenerOrCameraTheOriginListens()
    {
        Audio.PlayClipAtPoint(AudioTestClips.Mono("Step", 1f), new Vector3(20, 0, 0));
        Assert.Equal(Audio.Attenuation(20f), Rec[0].StartVolume, 4);
    }
}
