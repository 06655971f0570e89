/*
 * Generates surface pictures as Raylib images in main memory and checks their pixel format, their
 * mipmap count and the greys of the checker. Raylib allocates the pixels outside the garbage
 * collector, so each test unloads its image in a finally block, even when an assert fails.
 */
using HeavyYard.Desktop.Rendering;
using Raylib_cs;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>The surface pictures: the grey ones one byte a texel, the coloured one in four channels.</summary>
public class SurfacePictureTests
{
    [Theory]
    [InlineData("asphalt", PixelFormat.UncompressedGrayscale)]
    [InlineData("noise", PixelFormat.UncompressedGrayscale)]
    [InlineData("stripes", PixelFormat.UncompressedGrayscale)]
    [InlineData("checker", PixelFormat.UncompressedGrayscale)]
    [InlineData("hazard", PixelFormat.UncompressedR8G8B8A8)]
    public void A_picture_keeps_only_the_channels_it_shows(string name, PixelFormat format)
    {
        var image = TextureLibrary.Generate(name);
        Assert.NotNull(image);
        var img = image.Value;
        try { Assert.Equal((format, 1), (img.Format, img.Mipmaps)); }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void The_checker_has_the_greys_of_its_four_channel_picture()
    {
        var img = TextureLibrary.Generate("checker")!.Value;
        try
        {
            int half = img.Width / 2;
            // Raylib turns any pixel format into a four-channel colour here; for a grey picture
            // red equals green and blue, so one channel will do.
            byte Grey(int x, int y) => Raylib.GetImageColor(img, x, y).R;
            // Samples the first texel of each quarter: the quarters on a diagonal match, and their
            // neighbours differ.
            Assert.Equal(((byte)235, (byte)190, (byte)190, (byte)235), (Grey(0, 0), Grey(half, 0), Grey(0, half), Grey(half, half)));
        }
        finally { Raylib.UnloadImage(img); }
    }
}
