/*
 * Compares the text layout's own answer with what is drawn. A wrapped label is shown in a window,
 * its layout is taken during the run, and the screenshot is then searched for light pixels where
 * each line should be and where none should be. The layout and the search both count y upwards,
 * and only the pixel read turns it round.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.UI;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Platform.Tests.Rendering;

[Collection(ProcessWide.NAME)]
public class WindowTextTests
{
    [DisplayFact]
    public void AWrappedLabelDrawsItsLinesWhereTheLayoutPutThem()
    {
        string path = Path.Combine(Path.GetTempPath(), $"render-wrap-{Environment.ProcessId}.png");
        File.Delete(path);
        var (runtime, scene) = RenderScenes.Empty();
        using (runtime)
        {
            var canvasObj = new SceneObject("Canvas");
            canvasObj.AddComponent<Canvas>();
            scene.Add(canvasObj);
            var obj = new SceneObject("Body");
            RectTransform rt = obj.AddComponent<RectTransform>();
            // With anchors and pivot at zero, the position below is the label's lower left corner,
            // so it covers x 40 to 240 and y 300 to 700.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(200f, 400f);
            obj.Transform.SetParent(canvasObj.Transform, false);
            rt.AnchoredPosition = new Vector2(40f, 300f);
            TextLabel label = obj.AddComponent<TextLabel>();
            label.FontSize = 30;
            label.WrapText = true;
            label.Color = Color.White;
            label.Text = "carry every patient to the ambulance";

            var pieces = new List<TextPiece>();
            Assert.Equal(0, WindowHost.Run(runtime, new WindowOptions { MaxFrames = 3, FixedStep = true, ScreenshotPath = path }, r =>
            {
                // The text does not change, so one layout is enough. It is taken inside the run to
                // use the measurer that belongs to the running window.
                if (pieces.Count == 0)
                {
                    label.Layout(pieces, r.UI.TextMeasurer);
                }
            }));

            // Line numbers start at 0, so the highest plus one is the count.
            int lines = pieces.Max(p => p.Line) + 1;
            Assert.True(lines >= 3, $"{lines} lines");
            RlImage image = Rl.LoadImage(path);
            try
            {
                // Every line of the layout shows ink in its own band, and none spills past the rectangle.
                for (int line = 0; line < lines; line++)
                {
                    // Top is measured from the rectangle's lower edge at 300. Each band reaches
                    // down by the font size, 30.
                    float top = 300f + pieces.First(p => p.Line == line).Top;
                    Assert.True(Ink(image, 40, 240, top - 30f, top) > 40, $"no ink on line {line}");
                }
                float bottom = 300f + pieces.Min(p => p.Top) - 30f;
                // Right of the rectangle there must be no ink at all, as an unwrapped line would
                // leave. The check below the last line starts 3 pixels lower to allow for a slight
                // overhang.
                Assert.Equal(0, Ink(image, 240, 540, 300f, 700f));
                Assert.Equal(0, Ink(image, 0, 540, bottom - 100f, bottom - 3f));
            }
            finally
            {
                Rl.UnloadImage(image);
                File.Delete(path);
            }
        }
    }

    /// <summary>Light pixels in a box given in logical pixels with y up.</summary>
    private static int Ink(RlImage image, int x0, int x1, float y0, float y1)
    {
        int count = 0;
        // Rows are clamped to the image but columns are not, so callers must keep x within its
        // width. Both upper bounds are exclusive, so boxes that meet at 240 share no column.
        for (int y = (int)MathF.Max(0f, y0); y < (int)MathF.Min(image.Height, y1); y++)
        {
            for (int x = x0; x < x1; x++)
            {
                RlColor c = Rl.GetImageColor(image, x, image.Height - 1 - y);
                if (c.R + c.G + c.B > 600)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
