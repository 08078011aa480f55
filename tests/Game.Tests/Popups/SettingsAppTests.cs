using System.Text.Json;
using VTCore.SaveData;

namespace Game.Tests.Popups;

/// <summary>The settings popup through the whole app: command line, scripted clicks, quit and the stored settings.</summary>
public class SettingsAppTests
{
    [Fact]
    public void SwitchingSoundEffectsOffInThePopupIsStoredAtQuitAndThePanelTakesItsPresses()
    {
        string dir = Directory.CreateTempSubdirectory("popup-app-").FullName;
        try
        {
            string script = Path.Combine(dir, "input.txt");
            File.WriteAllLines(script,
            [
                "20 click SettingsButton",
                // On the panel, between the rows: must not start play.
                "50 click Panel",
                "60 click SoundToggle",
                "90 click CloseButton",
            ]);
            string dump = Path.Combine(dir, "scene.json");
            Game.Tests.Core.CoreWorld.ResetStatics();
            var output = new StringWriter();
            var error = new StringWriter();
            int code = App.Program.Run(
                ["--headless", "--frames", "130", "--input", script, "--data-dir", dir, "--dump-scene", dump], output, error);
            Game.Tests.Core.CoreWorld.ResetStatics();
            Assert.True(code == 0, error.ToString());

            var saved = new StringWriter();
            Assert.Equal(0, SaveDumpCommand.Run(dir, saved, error));
            using JsonDocument save = JsonDocument.Parse(saved.ToString());
            JsonElement audio = save.RootElement.GetProperty("buckets").GetProperty("Audio");
            Assert.Equal(0, audio.GetProperty(BucketAudio.SFX_ENABLED).GetInt32());

            string scene = File.ReadAllText(dump);
            Assert.Contains("\"StartScreen\"", scene, StringComparison.Ordinal);
            Assert.DoesNotContain("\"GameScreen\"", scene, StringComparison.Ordinal);
            Assert.DoesNotContain("\"PopUpSettings\"", scene, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
