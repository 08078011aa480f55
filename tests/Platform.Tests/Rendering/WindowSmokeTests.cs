/*
 * Runs the window host from start to finish and judges it by its exit code, frame counts and
 * screenshot. One test draws a demo scene and samples the picture where the camera and layout say
 * things should be. The others take the display variables away, either to see the host refuse or
 * to see it open again once they return. Those variables and the error stream belong to the whole
 * process, so each test saves them first and restores them in a finally block.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Platform.Tests.Rendering;

[Collection(ProcessWide.NAME)]
public class WindowSmokeTests
{
    [DisplayFact]
    public void SixtyFramesOfASmallSceneGiveAScreenshotWithLitObjectsSkyAndText()
    {
        string path = Path.Combine(Path.GetTempPath(), $"render-smoke-{Environment.ProcessId}.png");
        File.Delete(path);
        var (runtime, scene) = RenderScenes.Empty();
        using (runtime)
        {
            DemoScene demo = DemoScene.Build(scene);
            int frames = 0;
            // The callback runs once a frame, so its count, the runtime's own count and MaxFrames
            // must all agree on 60.
            int code = WindowHost.Run(runtime, new WindowOptions { MaxFrames = 60, FixedStep = true, ScreenshotPath = path }, _ => frames++);

            Assert.Equal(0, code);
            Assert.Equal(60, frames);
            Assert.Equal(60, runtime.Time.FrameCount);
            // Reaching the frame limit must end the run properly: the runtime has quit and no
            // longer holds a renderer, whose window is gone.
            Assert.True(runtime.HasQuit);
            Assert.Null(runtime.Renderer);
            Assert.True(File.Exists(path));

            RlImage image = Rl.LoadImage(path);
            try
            {
                // Screen coordinates are used below as pixel positions without scaling, which
                // holds only while the picture is exactly this size.
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                // Takes a point with y upwards and flips it to an image row: y = 955 reads row 960
                // - 1 - 955 = 4, near the top.
                RlColor Pixel(Vector3 screen) => Rl.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);

                // Sky at the top corner: soft blue.
                RlColor sky = Pixel(new Vector3(5f, 955f, 0f));
                Assert.True(sky.B > sky.R + 40 && sky.B > 180, $"sky {sky}");

                // The red box: red dominant, its sunlit top brighter than its side.
                Vector3 top = demo.Camera.WorldToScreenPoint(demo.RedBox.Transform.Position + new Vector3(0f, 0.75f, 0f));
                // A point in the box's own space, on its -Z face and a little below the middle.
                // TransformPoint applies the box's scale and turn, so the sample stays on that
                // face if the box is resized.
                Vector3 side = demo.Camera.WorldToScreenPoint(demo.RedBox.Transform.TransformPoint(new Vector3(0f, -0.1f, -0.5f)));
                RlColor topColor = Pixel(top), sideColor = Pixel(side);
                Assert.True(topColor.R > topColor.G + 60 && topColor.R > topColor.B + 60, $"top {topColor}");
                Assert.True(sideColor.R > sideColor.G + 40, $"side {sideColor}");
                // The two faces share a material, so a clear difference in red and green has to
                // come from the lighting.
                Assert.True(Math.Abs(topColor.R - sideColor.R) + Math.Abs(topColor.G - sideColor.G) > 15, $"flat shading: {topColor} vs {sideColor}");

                // The label draws dark text over its white panel.
                ScreenRect rect = demo.Label.ScreenRect;
                int dark = 0, light = 0;
                // Every second pixel both ways is enough, so each count stands for about four
                // times as many pixels. Sums from 200 to 650 are left uncounted, which keeps the
                // blended edges of letters out of both.
                for (int y = (int)rect.Y; y < (int)rect.YMax; y += 2)
                {
                    for (int x = (int)rect.X; x < (int)rect.XMax; x += 2)
                    {
                        RlColor c = Pixel(new Vector3(x, y, 0f));
                        if (c.R + c.G + c.B < 200)
                        {
                            dark++;
                        }
                        else if (c.R + c.G + c.B > 650)
                        {
                            light++;
                        }
                    }
                }
                Assert.True(dark > 100 && light > 1000, $"text pixels: {dark} dark, {light} light");

                // The sign shows a dark digit, not a dark block: ground shows between its strokes.
                Vector3 sign = demo.Camera.WorldToScreenPoint(demo.Sign.Transform.Position);
                int ink = 0, ground = 0;
                // The box around the sign's centre is 29 x 41 = 1189 pixels. A solid dark block
                // would fail the ground count, and a missing digit would fail the ink count.
                for (int y = (int)sign.Y - 20; y <= (int)sign.Y + 20; y++)
                {
                    for (int x = (int)sign.X - 14; x <= (int)sign.X + 14; x++)
                    {
                        RlColor c = Pixel(new Vector3(x, y, 0f));
                        if (c.R + c.G + c.B < 200)
                        {
                            ink++;
                        }
                        else if (c.R > 200 && c.B < 200)
                        {
                            ground++;
                        }
                    }
                }
                Assert.True(ink > 60 && ground > 300, $"sign: {ink} ink, {ground} ground pixels");

                // Packs each colour into one integer and samples every seventh pixel. More than 50
                // different values rules out a blank or nearly flat picture.
                var distinct = new HashSet<int>();
                for (int y = 0; y < image.Height; y += 7)
                {
                    for (int x = 0; x < image.Width; x += 7)
                    {
                        RlColor c = Rl.GetImageColor(image, x, y);
                        distinct.Add(c.R << 16 | c.G << 8 | c.B);
                    }
                }
                Assert.True(distinct.Count > 50, $"{distinct.Count} colours");
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// A plain Fact, since it needs no display: it takes away the variables that name one.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheWindowRefusesWithOneLineNamingHeadless()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        TextWriter oldError = Console.Error;
        var error = new StringWriter();
        try
        {
            // Both must go, because either an X11 or a Wayland display would be enough for a
            // window. A null value removes the variable.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);
            var (runtime, _) = RenderScenes.Empty();
            using (runtime)
            {
                // These variables decide whether there is a display only on Linux. The return
                // still passes through the finally block.
                if (!OperatingSystem.IsLinux())
                {
                    return;
                }
                Assert.Equal(1, WindowHost.Run(runtime, new WindowOptions { MaxFrames = 1 }));
                // The refusal has to come before the first step of the game.
                Assert.Equal(0, runtime.Time.FrameCount);
            }
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        // Checked after the console is restored. Dropping empty entries keeps the newline at the
        // end from counting as a second line.
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    // Each display change asks the display again; the GL driver that asking loads must not be torn
    // down under the next window, which then sometimes failed to open (one run in ten or so).
    [DisplayFact]
    public void AWindowOpensEachTimeAfterTheDisplayWasGoneAndCameBack()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        TextWriter oldError = Console.Error;
        var error = new StringWriter();
        try
        {
            // Catches what the host prints, so that a failed round can show it in its assert
            // message.
            Console.SetError(error);
            for (int round = 0; round < 4; round++)
            {
                var (runtime, _) = RenderScenes.Empty();
                using (runtime)
                {
                    Environment.SetEnvironmentVariable("DISPLAY", null);
                    Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
                    // Asking while the variables are gone makes the host notice the change.
                    // Without this call the next run would not follow a lost display, which is the
                    // case under test.
                    Assert.False(WindowHost.HasDisplay());
                    Environment.SetEnvironmentVariable("DISPLAY", display);
                    Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
                    int code = WindowHost.Run(runtime, new WindowOptions { MaxFrames = 3, FixedStep = true });
                    // One good opening proves little for a failure that comes and goes, hence
                    // several rounds, each with a fresh runtime.
                    Assert.True(code == 0, $"round {round}: {error}");
                    Assert.Equal(3, runtime.Time.FrameCount);
                }
            }
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
