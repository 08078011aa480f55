using System.Numerics;
using Platform.Raylib;
using Platform.UI;
using static Platform.Tests.Rendering.RenderScenes;

namespace Platform.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    // Same size: no bars.
    [InlineData(540f, 960f, 0f, 0f, 540f, 960f)]
    // Wider window: bars at the sides.
    [InlineData(1280f, 960f, 370f, 0f, 540f, 960f)]
    // Taller window: bars above and below, scaled down.
    [InlineData(270f, 1000f, 0f, 260f, 270f, 480f)]
    // Twice as large.
    [InlineData(1080f, 1920f, 0f, 0f, 1080f, 1920f)]
    public void ThePictureKeepsItsAspectCentred(float ww, float wh, float x, float y, float w, float h)
    {
        Assert.Equal(new ScreenRect(x, y, w, h), Letterbox.Fit(ww, wh, 540f, 960f));
    }

    [Theory]
    // The window's top-left corner of the picture is the logical top-left: (0, 960) with y up.
    [InlineData(1280f, 960f, 370f, 0f, 0f, 960f)]
    [InlineData(1280f, 960f, 640f, 480f, 270f, 480f)]
    [InlineData(1280f, 960f, 910f, 960f, 540f, 0f)]
    // Scaled by two: a window pixel is half a logical pixel.
    [InlineData(1080f, 1920f, 100f, 1900f, 50f, 10f)]
    // On a bar: outside the logical screen, so it hits nothing.
    [InlineData(1280f, 960f, 100f, 480f, -270f, 480f)]
    [InlineData(270f, 1000f, 135f, 100f, 270f, 1280f)]
    public void PointerPositionsMapThroughTheLetterboxToYUpLogicalPixels(float ww, float wh, float px, float py, float lx, float ly)
    {
        Near(new Vector3(lx, ly, 0f), new Vector3(Letterbox.WindowToLogical(new Vector2(px, py), ww, wh, 540f, 960f), 0f), 0.01f);
    }

    [Fact]
    public void AZeroSizedWindowDoesNotDivideByZero()
    {
        Assert.Equal(1f, Letterbox.Scale(0f, 0f, 540f, 960f));
        Assert.True(float.IsFinite(Letterbox.WindowToLogical(Vector2.Zero, 0f, 0f, 540f, 960f).X));
    }
}
