/*
 * Checks that a picture fills its target right up to the border. The first test looks at the
 * rounding of a viewport to whole pixels; the second draws a small picture, enlarges it three
 * times into a real window and reads the border pixels back. There, black, blue and red tell an
 * uncovered edge, the sky and the opposite edge apart.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Platform.Tests.Rendering;

[Collection(ProcessWide.NAME)]
public class WindowEdgeTests
{
    [Theory]
    [InlineData(0.7f, 538.6f, 0, 540)]
    [InlineData(0f, 540f, 0, 540)]
    [InlineData(10.4f, 519.2f, 10, 520)]
    [InlineData(60f, 420f, 60, 420)]
    public void AViewportWithinAPixelOfTheScreenEdgeReachesIt(float x, float width, int left, int pixels)
    {
        (int X, int _, int Width, int _) = ScenePass.ViewportPixels(new ScreenRect(x, 0f, width, 960f), 540, 960);

        // In the first row plain rounding would start at 1, yet 0 is wanted because 0.7 is within
        // a pixel of the edge. In the third the edges 10.4 and 529.6 become 10 and 530, so the
        // width is 520, although 519.2 alone would round to 519.
        Assert.Equal((left, pixels), (X, Width));
    }

    [DisplayFact]
    public void AScaledPictureShowsNoDarkOrWrappedEdges()
    {
        var (runtime, scene) = RenderScenes.Empty(100, 200);
        using (runtime)
        {
            // Blue sky in a viewport 0.3 pixels short of each side, as a near-reference aspect gives;
            // a red strip along the top of the screen.
            Camera camera = RenderScenes.AddCamera(scene, Vector3.Zero, Vector3.Zero);
            camera.ClearColor = new Color(0.2f, 0.4f, 1f);
            camera.Rect = new ScreenRect(0.003f, 0f, 0.994f, 1f);
            var canvasObj = new SceneObject("Canvas");
            canvasObj.AddComponent<Canvas>();
            scene.Add(canvasObj);
            var strip = new SceneObject("Strip");
            RectTransform rt = strip.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            // The anchors span the full width, so a width delta of 0 keeps the strip as wide as
            // the canvas. It hangs 10 pixels down from the top.
            rt.SizeDelta = new Vector2(0f, 10f);
            strip.Transform.SetParent(canvasObj.Transform, false);
            strip.AddComponent<Platform.UI.Image>().Color = new Color(1f, 0f, 0f);
            runtime.Step(RenderScenes.FRAME);

            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.InitWindow(300, 600, "edges");
            // The renderer is made after the window opens and disposed before it closes, because
            // its graphics resources need a live GL context.
            var renderer = new RaylibRenderer(100, 200);
            try
            {
                renderer.Render(runtime);
                Rl.BeginDrawing();
                // Black lies under the picture, so any border it fails to cover shows up dark.
                Rl.ClearBackground(RlColor.Black);
                renderer.Present(300, 600);
                // Raylib gathers draw calls in a batch. It must be flushed before the screen is
                // read, or the picture could be missing from the copy.
                Rlgl.DrawRenderBatchActive();
                RlImage screen = Rl.LoadImageFromScreen();
                Rl.EndDrawing();
                try
                {
                    // Three window pixels a picture pixel: the last row is sky, not mixed with the strip at the
                    // other edge, and so is the first column.
                    RlColor last = Rl.GetImageColor(screen, 150, 599);
                    RlColor left = Rl.GetImageColor(screen, 0, 300);
                    RlColor first = Rl.GetImageColor(screen, 150, 0);
                    // The sky is about (51, 102, 255). An even mix with red would raise R to 153,
                    // and one with black would lower B to 127, so either fails the limits.
                    Assert.True(last.B > 200 && last.R < 90, $"bottom row {last}");
                    Assert.True(left.B > 200 && left.R < 90, $"left column {left}");
                    Assert.True(first.R > 200 && first.B < 60, $"top row {first}");
                }
                finally
                {
                    Rl.UnloadImage(screen);
                }
            }
            finally
            {
                renderer.Dispose();
                Rl.CloseWindow();
            }
        }
    }
}
