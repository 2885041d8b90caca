using CardBattler.Engine.Backends.Raylib;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Tests.Backends;

public unsafe class MipChainTests
{
    // raylib uploads a chain from one block, each level max(1, size / 2) of the one before, right
    // after the other: a level out of place uploads garbage into the small sizes the game draws with.
    [Theory]
    [InlineData(5, 3, 4, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(4, 4, 2, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(1, 6, 4, new[] { 1, 6, 1, 3, 1, 1 })]
    public void The_chain_halves_each_level_into_one_block_raylib_can_upload(int w, int h, int channels, int[] sizes)
    {
        var pixels = new byte[w * h * channels];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i % channels == channels - 1 ? 255 : 16 * (i % 13));
        Image chain;
        fixed (byte* p = pixels) chain = MipChain.Build(p, w, h, channels, mipmaps: true);
        try
        {
            Assert.Equal(sizes.Length / 2, chain.Mipmaps);
            Assert.Equal(channels == 4 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha, chain.Format);
            var data = (byte*)chain.Data;
            // Opaque pixels come through as they are.
            for (int i = 0; i < pixels.Length; i++) Assert.Equal(pixels[i], data[i]);
            // The second level's first pixel is the mean of the first 2x2 block (clamped at an edge of 1).
            int offset = w * h * channels;
            for (int c = 0; c < channels; c++)
            {
                int x1 = Math.Min(1, w - 1), y1 = Math.Min(1, h - 1);
                int sum = pixels[c] + pixels[x1 * channels + c] + pixels[y1 * w * channels + c] + pixels[(y1 * w + x1) * channels + c];
                Assert.Equal((sum + 2) >> 2, data[offset + c]);
            }
        }
        finally { RL.UnloadImage(chain); }
    }

    [Fact]
    public void A_picture_with_alpha_is_premultiplied_and_a_small_one_has_no_chain()
    {
        var pixels = new byte[] { 200, 100, 50, 128, 10, 20, 30, 0, 255, 255, 255, 255, 0, 0, 0, 64 };
        Image one;
        fixed (byte* p = pixels) one = MipChain.Build(p, 2, 2, 4, mipmaps: false);
        try
        {
            Assert.Equal(1, one.Mipmaps);
            var d = new ReadOnlySpan<byte>(one.Data, 16).ToArray();
            Assert.Equal(new byte[] { 100, 50, 25, 128, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 64 }, d);
        }
        finally { RL.UnloadImage(one); }
    }
}
