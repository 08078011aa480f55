/*
 * Checks PngEncoder by letting raylib decode its output, so an error shared by an encoder and its
 * own decoder could not hide. Pixels go in as rows of RGBA bytes from the top left and must come
 * back unchanged.
 */
using Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Tests.Rendering;

public sealed class PngEncoderTests
{
    [Fact]
    public void AnotherDecoderReadsBackEveryPixelIncludingTransparency()
    {
        // The pixel with alpha 0 still has a colour, which must survive: premultiplying or
        // blanking it would lose 10, 20, 30.
        byte[] rgba =
        [
            255, 0, 0, 255,    0, 255, 0, 255,    0, 0, 255, 255,
            10, 20, 30, 0,     200, 100, 50, 128, 255, 255, 255, 255,
        ];

        byte[] png = PngEncoder.Encode(rgba, 3, 2);

        Image image = Rl.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((3, 2, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            var decoded = new List<byte>();
            for (int y = 0; y < 2; y++)
            {
                for (int x = 0; x < 3; x++)
                {
                    Raylib_cs.Color c = Rl.GetImageColor(image, x, y);
                    decoded.AddRange([c.R, c.G, c.B, c.A]);
                }
            }
            Assert.Equal(rgba, decoded);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    [Fact]
    public void PixelsThatDoNotFitTheSizeAreRefused()
    {
        // 2 × 2 pixels need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[15], 2, 2));
    }
}
