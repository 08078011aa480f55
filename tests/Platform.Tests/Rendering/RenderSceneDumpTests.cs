/*
 * Checks that SceneDump.ToJson reports the text of a shown sprite and the number of living
 * particles, by stepping a scene once and parsing the JSON it yields.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RenderSceneDumpTests
{
    [Fact]
    public void TheSceneDumpShowsTheSpriteShownAndTheLivingParticles()
    {
        var (runtime, scene) = RenderScenes.Empty();
        using (runtime)
        {
            SceneObject sign = scene.Create("Sign");
            sign.AddComponent<SpriteRenderer>().Sprite = Platform.UI.Sprite.FromText("3");
            var burst = scene.Create("Burst").AddComponent<ParticleBurst>();
            burst.Count = 5;
            burst.Play();
            runtime.Step(RenderScenes.FRAME);

            using var doc = System.Text.Json.JsonDocument.Parse(SceneDump.ToJson(runtime));
            var objects = doc.RootElement.GetProperty("scenes")[0].GetProperty("objects");
            // Objects are read by index, so this relies on the dump keeping the order of creation:
            // sign first, burst second.
            Assert.Equal("3", objects[0].GetProperty("sprite").GetString());
            Assert.Equal(5, objects[1].GetProperty("particles").GetInt32());
        }
    }
}
