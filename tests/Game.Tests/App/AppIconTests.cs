/*
 * Checks the app icon twice: as raw pixels straight from AppIcon, and as the PNG that the icon
 * command writes through Program.Run. The pixel test samples a few points of the tile, so it holds
 * the layout without comparing a whole picture.
 */
namespace Game.Tests.App;

public sealed class AppIconTests
{
    [Fact]
    public void TheIconIsARoundedOpaqueTileWithTheWhiteCrossAtItsCentre()
    {
        byte[] rgba = AppIcon.Rgba(AppIcon.SIZE);
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Pixels lie row by row, four bytes each, so (1, 1) starts at byte (SIZE + 1) * 4.
            int i = (y * AppIcon.SIZE + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        // Rounded corners stay clear for the desktop behind them; the tile itself is opaque.
        Assert.Equal(0, At(1, 1).A);
        Assert.Equal(0, At(254, 254).A);
        Assert.Equal(255, At(128, 100).A);
        Assert.Equal(255, At(20, 128).A);
        // The cross on the stretcher is white, the bed beside it red.
        Assert.True(At(128, 130) is { R: > 240, G: > 240, B: > 240 }, $"the centre is {At(128, 130)}");
        Assert.True(At(110, 100) is { R: > 200, G: < 140, B: < 140 }, $"the bed is {At(110, 100)}");
    }

    [Fact]
    public void TheIconCommandWritesA256PixelPng()
    {
        string path = Path.Combine(Path.GetTempPath(), $"icon-{Guid.NewGuid():N}.png");
        try
        {
            int code = global::App.Program.Run(["icon", path], new StringWriter(), new StringWriter());

            Assert.Equal(0, code);
            byte[] png = File.ReadAllBytes(path);
            Assert.Equal("\u0089PNG", System.Text.Encoding.Latin1.GetString(png, 0, 4));
            // A PNG's signature and first chunk header take 16 bytes; the big-endian width and
            // height follow.
            Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
