using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>
/// Mip levels made on the CPU: a full chain down to 1×1 in the layout the upload reads (each level half the one
/// before, rounded down, at least 1), each texel the rounded mean of the 2×2 block it covers.
/// </summary>
public sealed class MipChainTests
{
    public static TheoryData<int, int, int, int> Sizes => new()
    {
        // width, height, levels, texels of the whole chain
        { 1, 1, 1, 1 },
        { 2, 2, 2, 5 },
        { 128, 128, 8, 21845 },
        { 256, 160, 9, (256 * 160) + (128 * 80) + (64 * 40) + (32 * 20) + (16 * 10) + (8 * 5) + (4 * 2) + (2 * 1) + 1 },
        { 1024, 512, 11, 699051 },
        { 5, 1, 3, 5 + 2 + 1 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_chain_runs_down_to_one_texel_with_each_side_halved_and_rounded_down(int width, int height, int levels, int texels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(texels * 4, MipChain.ByteCount(width, height, 4));
        var image = new byte[width * height * 4];
        var chain = new byte[MipChain.ByteCount(width, height, 4)];
        Assert.Equal(levels, MipChain.Build(image, width, height, 4, chain));
    }

    [Fact]
    public void Each_texel_is_the_rounded_mean_of_the_block_it_covers_channel_by_channel()
    {
        // A 2x2 image of two channels: the second level is one texel.
        byte[] image = { 0, 255, 10, 255, 20, 0, 31, 0 };
        var chain = new byte[MipChain.ByteCount(2, 2, 2)];
        MipChain.Build(image, 2, 2, 2, chain);
        Assert.Equal(image, chain[..8]);
        Assert.Equal(new byte[] { 15, 128 }, chain[8..]);
    }

    [Fact]
    public void An_odd_side_leaves_out_its_last_texels_and_a_side_of_one_repeats_itself()
    {
        // 3x2 of one channel: the 1x1 level averages the left 2x2 block; the third column is left out.
        byte[] wide = { 10, 20, 200, 30, 40, 200 };
        var chain = new byte[MipChain.ByteCount(3, 2, 1)];
        MipChain.Build(wide, 3, 2, 1, chain);
        Assert.Equal(new byte[] { 10, 20, 200, 30, 40, 200, 25 }, chain);

        // 1x4: each level averages pairs down the one column.
        byte[] tall = { 0, 100, 200, 255 };
        chain = new byte[MipChain.ByteCount(1, 4, 1)];
        MipChain.Build(tall, 1, 4, 1, chain);
        Assert.Equal(new byte[] { 0, 100, 200, 255, 50, 228, 139 }, chain);
    }

    [Fact]
    public void A_chain_buffer_too_small_for_the_image_is_refused()
    {
        var image = new byte[4 * 4 * 4];
        Assert.Throws<ArgumentException>(() => MipChain.Build(image, 4, 4, 4, new byte[(4 * 4 * 4) + 16]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(image.AsSpan(0, 10), 4, 4, 4, new byte[MipChain.ByteCount(4, 4, 4)]));
    }
}
