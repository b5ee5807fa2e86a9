using System.Numerics;
using TileArena.Desktop.Rendering;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Rendering;

/// <summary>Where the picture is drawn for each scale and filter, and which parts of the glitch a material switches on.</summary>
public class PicturePathTests
{
    [Theory]
    [InlineData(QualityProfile.Medium, 1f, false, (int)PicturePath.Direct)]
    [InlineData(QualityProfile.High, 1f, false, (int)PicturePath.Direct)]
    [InlineData(QualityProfile.VeryLow, 1f, false, (int)PicturePath.Direct)]
    [InlineData(QualityProfile.Low, 0.8f, false, (int)PicturePath.Copy)]
    [InlineData(QualityProfile.Medium, 0.5f, false, (int)PicturePath.Copy)]   // dynamic resolution
    [InlineData(QualityProfile.Ultra, 1f, false, (int)PicturePath.Copy)]      // supersampled, filtered down
    [InlineData(QualityProfile.Ultra, 0.5f, false, (int)PicturePath.Direct)]  // half of twice the size is the window's
    [InlineData(QualityProfile.Medium, 1f, true, (int)PicturePath.Glitch)]
    [InlineData(QualityProfile.VeryLow, 1f, true, (int)PicturePath.Glitch)]
    [InlineData(QualityProfile.Ultra, 1f, true, (int)PicturePath.Glitch)]
    public void Each_scale_and_filter_takes_its_path(int level, float dynamic, bool glitchChanges, int expected)
    {
        var world = new RenderWorld { QualityLevel = level, RenderScale = dynamic };
        bool full = RenderScaler.IsFull(RenderScaler.For(world, 1280));
        var features = glitchChanges ? GlitchFeature.Split : GlitchFeature.None;
        Assert.Equal((PicturePath)expected, PicturePaths.For(full, features));
    }

    private static Material Glitch(float up = 0f, float down = 1f, float displacement = 0f, float radius = 0f, Vector4? dir = null)
    {
        var m = new Material("Glitch", ColorRgba.White) { Shader = GlitchPass.ShaderName };
        m.SetFloat(GlitchFeatures.FlipUp, up);
        m.SetFloat(GlitchFeatures.FlipDown, down);
        m.SetFloat(GlitchFeatures.Displacement, displacement);
        m.SetFloat(GlitchFeatures.NoiseScale, 1f);
        m.SetVector(GlitchFeatures.ColorDirection, dir ?? new Vector4(0.6f, 0.8f, 0f, 0f));
        m.SetFloat(GlitchFeatures.ColorRadius, radius);
        return m;
    }

    public static TheoryData<Material, bool, int> Materials => new()
    {
        // Every parameter at rest: nothing changes, so the picture goes straight to the window.
        { Glitch(), true, (int)(GlitchFeature.None) },
        { Glitch(up: -0.5f, down: 1.7f), true, (int)(GlitchFeature.None) },              // past the ends counts as rest
        { Glitch(up: float.NaN, down: float.NaN, radius: float.NaN), true, (int)(GlitchFeature.None) },
        { Glitch(radius: 0.15f), true, (int)(GlitchFeature.None) },                        // too small a split to see
        { Glitch(radius: 2f, dir: Vector4.Zero), true, (int)(GlitchFeature.None) },        // a split with no direction
        { Glitch(displacement: 0.7f), false, (int)(GlitchFeature.None) },                  // no noise texture, no shift
        { Glitch(up: 0.01f), true, (int)(GlitchFeature.Bands) },
        { Glitch(down: 0.9f), true, (int)(GlitchFeature.Bands) },
        { Glitch(displacement: 0.3f), true, (int)(GlitchFeature.Noise) },
        { Glitch(radius: -2.5f), true, (int)(GlitchFeature.Split) },
        { Glitch(up: 0.4f, displacement: 0.2f, radius: 1f), true, (int)(GlitchFeature.Bands | GlitchFeature.Noise | GlitchFeature.Split) },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void A_glitch_part_is_on_only_while_it_changes_the_picture(Material mat, bool hasNoise, int expected)
    {
        Assert.Equal((GlitchFeature)expected, GlitchFeatures.For(mat, hasNoise));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(1f, 0.3f)]
    [InlineData(4f, 0.3f)]   // a band never covers more than 30 % of the screen
    public void A_torn_band_stays_within_its_share_of_the_screen(float flip, float height)
    {
        Assert.Equal(height, GlitchFeatures.BandHeight(flip), 4);
    }

    [Theory]
    [InlineData(512, 1f / 512)]
    [InlineData(1024, 1f / 1024)]
    [InlineData(2048, 1f / 1024)]  // bigger maps keep the filter as wide on the ground as at 1024
    [InlineData(4096, 1f / 1024)]
    [InlineData(0, 0f)]
    public void The_shadow_filter_keeps_one_width_on_the_ground(int mapSize, float step)
    {
        Assert.Equal(step, LitShader.FilterStep(mapSize), 7);
    }
}
