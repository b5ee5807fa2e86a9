using TileArena.Desktop.Text;

namespace TileArena.Desktop.Tests.Text;

public class AtlasLayoutTests
{
    public static TheoryData<(int W, int H)[]> Sets => new()
    {
        new[] { (2048, 2048), (1024, 1024), (1024, 512), (32, 32) },   // the game's three sizes and the white block
        new[] { (32, 32), (1024, 512), (2048, 2048), (1024, 1024) },   // given in another order
        new[] { (512, 512), (512, 512), (512, 512), (32, 32) },        // equal sizes wrap onto a second shelf
        new[] { (256, 256) },
        new[] { (100, 300), (300, 100), (150, 150), (40, 40), (40, 40) },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Items_lie_inside_the_texture_and_never_overlap((int W, int H)[] items)
    {
        var at = AtlasLayout.Pack(items, out int width, out int height);
        Assert.Equal(items.Length, at.Length);
        for (int i = 0; i < items.Length; i++)
        {
            Assert.InRange(at[i].X, 0, width - items[i].W);
            Assert.InRange(at[i].Y, 0, height - items[i].H);
            for (int j = 0; j < i; j++)
            {
                bool apart = at[i].X + items[i].W <= at[j].X || at[j].X + items[j].W <= at[i].X
                    || at[i].Y + items[i].H <= at[j].Y || at[j].Y + items[j].H <= at[i].Y;
                Assert.True(apart, $"items {j} and {i} overlap");
            }
        }
    }

    [Fact]
    public void The_game_atlases_fit_a_texture_no_wider_than_the_largest_and_half_again_as_tall()
    {
        AtlasLayout.Pack([(2048, 2048), (1024, 1024), (1024, 512), (32, 32)], out int width, out int height);
        Assert.Equal(2048, width);
        Assert.Equal(3072, height);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(4.8f, true)]     // a large title from the 96 px atlas
    [InlineData(7.25f, true)]    // the widest that stays clear of the neighbour two paddings away
    [InlineData(7.3f, false)]    // tiny text from a large atlas: drawn as copies
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Outlines_draw_in_one_pass_only_while_their_samples_stay_clear_of_the_next_glyph(float reach, bool onePass) =>
        Assert.Equal(onePass, TextDrawer.OutlineFitsOnePass(reach, FontSet.Padding));
}
