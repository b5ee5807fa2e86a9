/*
 * Checks the volume levels, the sound effects and the lifetime of AudioManager. Most tests create
 * an AudioWorld, store settings if they need any, load a scene so that its template creates the
 * manager, and then compare what the recorder noted down. The order matters, because stored levels
 * are read when the manager is created. AudioManager.instance is class-wide, so it outlives a
 * scene load and even the engine it belongs to until GameStatics.ResetAll clears it.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Scenes;
using Channel = TileArena.Game.Audio.AudioManager.AudioChannel;
using TileArena.Game.Core;

namespace TileArena.Game.Tests.Audio;

public sealed class AudioManagerTests
{
    [Fact]
    public void WithNothingStoredAllThreeLevelsAreOne()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        Assert.Equal(1f, w.Manager.masterVolumePercent);
        Assert.Equal(1f, w.Manager.sfxVolumePercent);
        Assert.Equal(1f, w.Manager.musicVolumePercent);
    }

    /// <summary>
    /// In the second row, 7 is cut to 1 and -1 is raised to 0, while NaN, which no comparison can
    /// bring into range, ends up as 1, the same level as when nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f, 0.6f, 0.5f, 0.8f, 0.6f)]
    [InlineData(7f, -1f, float.NaN, 1f, 0f, 1f)] // damaged values are brought into range
    public void StoredLevelsAreReadOnCreation(float master, float sfx, float music, float wantMaster, float wantSfx, float wantMusic)
    {
        var w = new AudioWorld();
        // Written before the scene is loaded, as the manager reads its levels on creation. The
        // music level is stored under "soundVolume".
        w.Engine.Settings.SetFloat("masterVolume", master);
        w.Engine.Settings.SetFloat("sfxVolume", sfx);
        w.Engine.Settings.SetFloat("soundVolume", music);
        w.Load(SceneNames.Menu);
        Assert.Equal(wantMaster, w.Manager.masterVolumePercent);
        Assert.Equal(wantSfx, w.Manager.sfxVolumePercent);
        Assert.Equal(wantMusic, w.Manager.musicVolumePercent);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void EffectsPlayAtEffectsTimesMasterAndMusicAtMusicTimesMaster()
    {
        var w = new AudioWorld();
        w.Engine.Settings.SetFloat("masterVolume", 0.5f);
        w.Engine.Settings.SetFloat("sfxVolume", 0.8f);
        w.Engine.Settings.SetFloat("soundVolume", 0.6f);
        w.Load(SceneNames.Menu);
        w.T.Seconds(2f); // the menu theme's crossfade is over

        // 0.6 × 0.5 = 0.3 for music; the effects below get 0.8 × 0.5 = 0.4. The source and the
        // voice already playing are both checked, since either could lag behind the other.
        Assert.Equal(0.3f, w.Active.Volume, 4);
        Assert.Equal(0.3f, w.VoicesOf(w.Menu)[0].Volume, 4);

        w.Manager.PlaySound2D(SoundNames.Impacts);
        w.Manager.PlayClip(w.Shell);
        w.Manager.PlaySound(w.Shell, Vector3.Zero);          // at the listener (no camera: the origin)
        w.Manager.PlaySound(SoundNames.ShellSound, Vector3.Zero);
        // Leaves out the menu theme, which also went through the recorder. The rest stand in the
        // order of the four calls, so the indexes below identify each call.
        var effects = w.Rec.Played.FindAll(v => v.Clip != w.Menu);
        Assert.Equal(4, effects.Count);
        Assert.All(effects, v => Assert.Equal(0.4f, v.StartVolume, 4));
        Assert.False(effects[0].Positional);
        Assert.False(effects[1].Positional);
        Assert.True(effects[2].Positional);
        Assert.True(effects[3].Positional);
    }

    [Theory]
    [InlineData(Channel.Master, 0.25f, 1f, 1f)]
    [InlineData(Channel.Sfx, 1f, 0.25f, 1f)]
    [InlineData(Channel.Music, 1f, 1f, 0.25f)]
    public void ASliderChangeAppliesAndWritesAllThreeKeys(Channel channel, float master, float sfx, float music)
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        // Lets the opening crossfade finish, as a fade still running would scale the music volume
        // compared below.
        w.T.Seconds(2f);
        // Loading alone writes nothing, so the keys found afterwards come from SetVolume.
        Assert.False(w.Engine.Settings.HasKey("masterVolume"));

        w.Manager.SetVolume(0.25f, channel);

        // The fallback of -1 lies outside the valid range, so a key that was not written fails the
        // comparison instead of passing as a default.
        Assert.Equal(master, w.Engine.Settings.GetFloat("masterVolume", -1f));
        Assert.Equal(sfx, w.Engine.Settings.GetFloat("sfxVolume", -1f));
        Assert.Equal(music, w.Engine.Settings.GetFloat("soundVolume", -1f));
        // No frame has run since SetVolume, so the change must reach the playing voice at once. In
        // the effects row the product stays 1, which shows that the music is left alone.
        Assert.Equal(master * music, w.Active.Volume, 5);
        Assert.Equal(master * music, w.VoicesOf(w.Menu)[0].Volume, 5);

        w.Manager.PlayClip(w.Shell);
        Assert.Equal(master * sfx, w.VoicesOf(w.Shell)[0].StartVolume, 5);
    }

    [Fact]
    public void TheManagerSurvivesSceneLoadsAndCopiesRemoveThemselves()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(2f);
        var first = w.Manager;
        var names = new List<string>();
        for (int i = 0; i < first.Transform.ChildCount; i++) names.Add(first.Transform.GetChild(i).SceneObject.Name);
        // Fixes the order of the children as well as their names, because the checks below match
        // the sources to them by position.
        Assert.Equal(["Music source 1", "Music source 2", "2DsfxSource"], names);
        Assert.Same(first.musicSources[0].SceneObject, first.Transform.GetChild(0).SceneObject);
        Assert.Same(first.sfx2DSource!.SceneObject, first.Transform.GetChild(2).SceneObject);

        foreach (var scene in new[] { SceneNames.FScene, SceneNames.Menu, SceneNames.FSceneHard })
        {
            // Counted before the load. The two frames that follow are far shorter than the 0.4 s
            // delay before a level's theme, so a voice started in between could come only from the
            // copy.
            int voices = w.Rec.TotalStarted;
            w.Load(scene);
            w.T.Frames(2);
            Assert.Same(first, AudioManager.instance);
            Assert.False(first.IsDestroyed);
            var managers = new List<AudioManager>();
            w.Engine.FindObjectsOfType(managers);
            Assert.Single(managers);
            Assert.Equal(voices, w.Rec.TotalStarted); // the copy's music manager never started
            // Shows that the scene itself was loaded, so the single manager is not just the result
            // of a load that did nothing.
            Assert.NotNull(w.Engine.Find(scene + " content"));
        }
        // A volume still near 1 means that no crossfade has begun on the theme, not just that its
        // voice is alive.
        Assert.True(w.VoicesOf(w.Menu)[0].Volume > 0.9f, "the menu theme keeps playing across loads");
        Assert.False(w.VoicesOf(w.Menu)[0].Stopped);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void AManagerLeftInAnotherEngineDoesNotSilenceANewGame()
    {
        // Leaves a live manager of the first engine in the static field. The second engine's copy
        // must not take that one for its own and remove itself.
        var old = new AudioWorld();
        old.Load(SceneNames.Menu);
        // No reset in between: a new engine still gets its own live manager.
        var t = new TestEngine();
        t.Engine.Scenes.Register("Solo", e => e.Instantiate(AudioTemplates.Manager(() => [], old.Menu, null, null)));
        t.Engine.Scenes.LoadNow("Solo");
        Assert.NotNull(AudioManager.instance);
        Assert.Same(t.Engine, AudioManager.instance!.Engine);
        GameStatics.ResetAll();
        Assert.Null(AudioManager.instance);
    }

    [Fact]
    public void AGroupWithSeveralClipsPicksAmongThemAtRandomRepeatablyForASeed()
    {
        // Makes a fresh world for each draw, so that two runs with one seed start from the same
        // random state.
        List<AudioClip> Draws(int seed)
        {
            var w = new AudioWorld(seed);
            w.Load(SceneNames.Menu);
            for (int i = 0; i < 300; i++) w.Manager.PlaySound2D(SoundNames.Impacts);
            return w.Rec.Played.FindAll(v => v.Clip != w.Menu).ConvertAll(v => v.Clip);
        }
        var a = Draws(42);
        var b = Draws(42);
        Assert.Equal(300, a.Count);
        // Compared by name, as each world creates its own clip objects.
        Assert.Equal(a.ConvertAll(c => c.Name), b.ConvertAll(c => c.Name));
        // Three equally likely clips give about 100 of 300 each, with a standard deviation near 8,
        // so 70 to 130 is a wide margin. The seed is fixed, which makes the outcome repeatable.
        foreach (var name in new[] { "impact a", "impact b", "impact c" })
            Assert.InRange(a.Count(c => c.Name == name), 70, 130);
        var c2 = Draws(43);
        Assert.NotEqual(a.ConvertAll(c => c.Name), c2.ConvertAll(c => c.Name));
    }

    [Fact]
    public void UnknownNamesAndMissingClipsPlayNothing()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        // Lets the menu theme start before the count is taken; otherwise it would be counted as a
        // sound caused by the calls below.
        w.T.Frames(1);
        int before = w.Rec.TotalStarted;
        w.Manager.PlaySound2D("NoSuchSound");
        w.Manager.PlaySound("NoSuchSound", Vector3.One);
        w.Manager.PlaySound2D(null!);
        // The cast selects the clip overload, because a bare null would fit the one taking a name
        // as well.
        w.Manager.PlaySound((AudioClip?)null, Vector3.One);
        w.Manager.PlayClip(null);
        w.Manager.PlaySongs(null);
        // The button is given no manager; it goes through AudioManager.instance, and a null clip
        // has to pass through it without a sound or an exception.
        var button = w.Engine.CreateObject("Button").AddComponent<ClipPlay>();
        button.ClipsPlay(null);
        Assert.Null(w.Manager.library!.GetClipFromName("NoSuchSound"));
        w.T.Frames(3);
        Assert.Equal(before, w.Rec.TotalStarted);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void AButtonClipAndAStartedSourcePlayThroughTheManager()
    {
        var w = new AudioWorld();
        w.Engine.Settings.SetFloat("sfxVolume", 0.5f);
        w.Load(SceneNames.Menu);
        var button = w.Engine.CreateObject("Button").AddComponent<ClipPlay>();
        button.ClipsPlay(w.Shell);
        var v = Assert.Single(w.VoicesOf(w.Shell));
        // The stored effects level of 0.5 times a master level of 1, which shows that the button's
        // clip is scaled like other effects.
        Assert.Equal(0.5f, v.StartVolume, 5);

        var jingle = w.Engine.CreateObject("Jingle").AddComponent<AudioSource>();
        jingle.Clip = w.Impacts[0];
        // Unlike the clip methods, this one is given a whole source and starts it in place, so the
        // check is made on the source itself.
        w.Manager.PlaySongs(jingle);
        Assert.True(jingle.IsPlaying);
    }

    [Fact]
    public void ABadLibraryKeepsItsGoodGroupsAndSaysWhatItLeftOut()
    {
        var t = new TestEngine();
        var good = AudioWorld.Clip("good", 0.1f);
        var library = t.Engine.CreateObject("Lib");
        // The groups are set before the component is added, and the lookups follow with no frame
        // in between, so the library must be ready as soon as it is attached.
        var lib = new SoundLibrary
        {
            soundGroup =
            [
                new SoundGroup("Hit", [good]),
                new SoundGroup("Hit", [AudioWorld.Clip("second", 0.1f)]),
                new SoundGroup("Empty", []),
                new SoundGroup("Holes", [null!]),
            ],
        };
        library.AddComponent(lib);
        // The first of two groups with the same name wins; the second is reported and dropped.
        Assert.Same(good, lib.GetClipFromName("Hit"));
        Assert.Null(lib.GetClipFromName("Empty"));
        // This group is not empty, but its only entry is null, so no playable clip is left and the
        // lookup gives null.
        Assert.Null(lib.GetClipFromName("Holes"));
        Assert.True(t.LogSink.Contains("'Hit' is defined twice"));
        Assert.True(t.LogSink.Contains("'Empty'"));
    }
}
