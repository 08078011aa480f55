/*
 * Checks the JSON that SceneDump writes for a running scene by parsing it back and reading single
 * properties. The scene holds a canvas with a hidden label and a plain object without a rectangle,
 * so one dump shows nesting, escaping, inactive objects and properties that are left out.
 */
using System.Numerics;
using System.Text.Json;
using Platform.UI;

namespace Platform.Tests.UI;

public class SceneDumpTests
{
    [Fact]
    public void DumpListsObjectsWithComponentsRectanglesAndTexts()
    {
        using UiTestScene ui = new();
        RectTransform title = UiTestScene.Box("title", ui.Root, 10, 20, 100, 30);
        UiTestScene.Add<TextLabel>(title).Text = "Level \"5\"";
        title.SceneObject.SetActive(false);
        var medic = new SceneObject("Medic");
        medic.Transform.Position = new Vector3(1, 2, 3);
        ui.Runtime.Scenes.ActiveScene.Add(medic);
        ui.Runtime.Step(1f / 60f);

        using JsonDocument doc = JsonDocument.Parse(SceneDump.ToJson(ui.Runtime));

        JsonElement root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("frame").GetInt32());
        JsonElement objects = root.GetProperty("scenes")[0].GetProperty("objects");
        JsonElement canvas = objects[0];
        Assert.Equal("Canvas", canvas.GetProperty("name").GetString());
        // The fixture adds just the Canvas, so the RectTransform listed after it comes with that
        // component.
        Assert.Equal(["Canvas", "RectTransform"], canvas.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        JsonElement label = canvas.GetProperty("children")[0];
        Assert.Equal("Level \"5\"", label.GetProperty("text").GetString());
        Assert.False(label.GetProperty("active").GetBoolean());
        Assert.Equal(10, label.GetProperty("rect").GetProperty("x").GetDouble());
        Assert.Equal(30, label.GetProperty("rect").GetProperty("height").GetDouble());
        Assert.Equal([1d, 2d, 3d], objects[1].GetProperty("position").EnumerateArray().Select(v => v.GetDouble()));
        // Medic has no RectTransform, so the property is absent rather than null.
        Assert.False(objects[1].TryGetProperty("rect", out _));
    }
}
