/*
 * Checks that presses on two touch areas both reach the handlers subscribed to TouchArea.Input, in
 * the order they subscribed. A small UI scene places the areas side by side, and a TestPointer
 * presses and releases on them frame by frame while the handlers write to one shared list.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VTGameplay;

namespace Game.Tests.Flow;

public class TouchAreaTests
{
    private static SceneObject Area(Scene scene, Transform canvas, string name, float anchorX)
    {
        var obj = new SceneObject(name, canvas);
        RectTransform rect = RectTransform.Of(obj);
        // The anchors span half the canvas width and its full height, and a zero SizeDelta keeps
        // the area exactly that big: 0 gives the left half, 0.5 the right.
        rect.AnchorMin = new Vector2(anchorX, 0f);
        rect.AnchorMax = new Vector2(anchorX + 0.5f, 1f);
        rect.SizeDelta = Vector2.Zero;
        obj.AddComponent<Image>().Color = Color.Clear;
        obj.AddComponent<TouchArea>();
        return obj;
    }

    [Fact]
    public void PressesOnAnyAreaReachEverySubscriberInOrder()
    {
        using var runtime = new Runtime();
        var pointer = new TestPointer();
        runtime.InputSource = pointer;
        runtime.Scenes.Register("ui", scene =>
        {
            SceneObject canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            Area(scene, canvas.Transform, "Left", 0f);
            Area(scene, canvas.Transform, "Right", 0.5f);
        });
        runtime.Scenes.LoadNow("ui");

        var calls = new List<string>();
        TouchArea.InputEvent first = p => calls.Add("first " + p);
        TouchArea.InputEvent second = p => calls.Add("second " + p);
        TouchArea.Input += first;
        TouchArea.Input += second;
        try
        {
            // One point for each half. The frame with the pointer held gives DOWN and the one
            // after it gives UP.
            foreach (float x in new[] { 100f, 400f })
            {
                pointer.Position = new Vector2(x, 480f);
                pointer.Held = true;
                runtime.Step(1f / 60f);
                pointer.Held = false;
                runtime.Step(1f / 60f);
            }
        }
        finally
        {
            // Runs even if a step throws, and leaves no subscriber for the last press below.
            TouchArea.Input -= first;
            TouchArea.Input -= second;
        }
        string[] one = ["first DOWN", "second DOWN", "first UP", "second UP"];
        // Both handlers get an event before the next one arrives, and the second area repeats the
        // same four calls.
        Assert.Equal([.. one, .. one], calls);

        // Nobody listening: a press is simply dropped.
        pointer.Held = true;
        runtime.Step(1f / 60f);
    }
}
