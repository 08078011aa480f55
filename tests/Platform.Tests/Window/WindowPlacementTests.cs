/*
 * Checks that a window placement survives being stored and is brought back onto a monitor that
 * exists. The storage tests go through StoredSettings, on disk or in memory; the clamping tests
 * pass monitor rectangles straight to ClampOnto, so no window or display is needed.
 */
using System.Drawing;
using Platform.Raylib;
using Platform.Settings;

namespace Platform.Tests.Window;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(370, 32, 518, 921, false)]
    [InlineData(-1600, 200, 1080, 1920, true)]
    public void ThePlacementRoundTripsThroughTheSettingsFile(int x, int y, int width, int height, bool fullScreen)
    {
        string dir = Directory.CreateTempSubdirectory("placement-").FullName;
        try
        {
            var placement = new WindowPlacement(x, y, width, height, fullScreen);
            StoredSettings settings = StoredSettings.Open(dir);
            placement.Save(settings);
            settings.Flush();

            // A second StoredSettings on the same directory has to read what Flush wrote, so
            // values held only in the first object can't make the test pass.
            Assert.Equal(placement, WindowPlacement.Load(StoredSettings.Open(dir)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void NothingStoredOrADamagedSizeRestoresNothing()
    {
        StoredSettings settings = StoredSettings.InMemory();
        Assert.Null(WindowPlacement.Load(settings));

        new WindowPlacement(10, 10, 500, 900, false).Save(settings);
        // One bad value is enough: the position and height are still good, yet the whole placement
        // is refused.
        settings.SetInt(WindowPlacement.WIDTH_KEY, 0);
        Assert.Null(WindowPlacement.Load(settings));
    }

    private static readonly Rectangle[] s_twoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]          // on the first monitor: as it was
    [InlineData(2000, 10, 540, 960, 2000, 10, 540, 960)]        // on the second monitor: as it was
    [InlineData(1700, 100, 540, 960, 1920, 64, 540, 960)]       // mostly on the second: moved wholly onto it
    [InlineData(5000, 3000, 540, 960, 1380, 120, 540, 960)]     // on no monitor: into the far corner of the first
    [InlineData(-300, -50, 540, 960, 0, 0, 540, 960)]           // hanging off the top-left
    [InlineData(0, 0, 3000, 2000, 0, 0, 1920, 1080)]            // larger than any monitor: shrunk onto the one it covers most
    public void APlacementIsMovedWhollyOntoAVisibleMonitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // In the third case the window spans x from 1700 to 2240, 220 wide on the first monitor
        // and 320 on the second, so the second wins; 100 + 960 passes 1024, hence y = 1024 - 960 =
        // 64. With no overlap the first monitor is used: 1920 - 540 = 1380 and 1080 - 960 = 120.
        WindowPlacement clamped = new WindowPlacement(x, y, w, h, false).ClampOnto(s_twoMonitors);

        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), clamped);
    }

    [Fact]
    public void AWindowLeftOnAnUnpluggedMonitorComesBackToTheRemainingOne()
    {
        WindowPlacement clamped = new WindowPlacement(2100, 40, 540, 960, true).ClampOnto([new Rectangle(0, 0, 1920, 1080)]);

        // Only x has to change, as 40 + 960 still fits in 1080; the full-screen flag is carried
        // over.
        Assert.Equal(new WindowPlacement(1380, 40, 540, 960, true), clamped);
    }
}
