/*
 * Runs the whole program twice in one process on one temporary data directory, headless and driven
 * by a click script, and checks the settings popup only by what comes out. The first run switches
 * sound effects off and closes the popup, and its exit code, stored settings and scene dump are
 * checked. The second run must start from the settings the first one stored, so the order matters.
 * Both use the same script and dump paths, so the second replaces what the first left. A recursive
 * search through the dumped JSON then measures where the switch's knob rests.
 */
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
            // The last click is at 90 of 130 frames, which leaves the popup time to close before
            // the scene is dumped.
            File.WriteAllLines(script,
            [
                "20 click SettingsButton",
                // On the panel, between the rows: must not start play.
                "50 click Panel",
                "60 click SoundToggle",
                "90 click CloseButton",
            ]);
            string dump = Path.Combine(dir, "scene.json");
            var output = new StringWriter();
            var error = new StringWriter();
            int code = global::App.Program.Run(
                ["--headless", "--frames", "130", "--input", script, "--data-dir", dir, "--dump-scene", dump], output, error);
            Assert.True(code == 0, error.ToString());

            var saved = new StringWriter();
            // Reads the data directory after the run has returned, so the value checked is the one
            // that was stored.
            Assert.Equal(0, SaveDumpCommand.Run(dir, saved, error));
            using JsonDocument save = JsonDocument.Parse(saved.ToString());
            JsonElement audio = save.RootElement.GetProperty("buckets").GetProperty("Audio");
            Assert.Equal(0, audio.GetProperty(BucketAudio.SFX_ENABLED).GetInt32());

            string scene = File.ReadAllText(dump);
            // A click that fell through the panel would have replaced the start screen with the
            // game screen. The quotes in the pattern keep longer names from matching.
            Assert.Contains("\"StartScreen\"", scene, StringComparison.Ordinal);
            Assert.DoesNotContain("\"GameScreen\"", scene, StringComparison.Ordinal);
            Assert.DoesNotContain("\"PopUpSettings\"", scene, StringComparison.Ordinal);

            // The next start opens the popup with the sound switch resting off: its knob on the left half.
            File.WriteAllLines(script, ["20 click SettingsButton"]);
            // Nothing closes the popup this time, because the switch must still be in the dump to
            // be measured.
            code = global::App.Program.Run(["--headless", "--frames", "60", "--input", script, "--data-dir", dir, "--dump-scene", dump], output, error);
            Assert.True(code == 0, error.ToString());
            using JsonDocument next = JsonDocument.Parse(File.ReadAllText(dump));
            float knobCentre = KnobCentreFromTrackCentre(next.RootElement, "SoundToggle");
            // A switch or knob that isn't found gives NaN, and NaN < 0 is false, so that fails
            // here too.
            Assert.True(knobCentre < 0f, $"sound knob {knobCentre} px right of the track's centre");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Pixels from the centre of the named switch's track to the centre of its knob, in a scene dump.</summary>
    private static float KnobCentreFromTrackCentre(JsonElement node, string toggle)
    {
        static float CentreX(JsonElement obj)
        {
            JsonElement rect = obj.GetProperty("rect");
            return rect.GetProperty("x").GetSingle() + rect.GetProperty("width").GetSingle() / 2f;
        }

        // Strings, numbers and other plain values match neither branch and end at NaN.
        if (node.ValueKind == JsonValueKind.Object)
        {
            if (node.TryGetProperty("name", out JsonElement name) && name.GetString() == toggle)
            {
                foreach (JsonElement child in node.GetProperty("children").EnumerateArray())
                {
                    if (child.GetProperty("name").GetString() == "Knob")
                    {
                        return CentreX(child) - CentreX(node);
                    }
                }
            }
            // Goes through the values depth first, and the first knob found wins. A node of the
            // right name without a Knob child is searched further as well.
            foreach (JsonProperty p in node.EnumerateObject())
            {
                float x = KnobCentreFromTrackCentre(p.Value, toggle);
                if (!float.IsNaN(x))
                {
                    return x;
                }
            }
        }
        else if (node.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement e in node.EnumerateArray())
            {
                float x = KnobCentreFromTrackCentre(e, toggle);
                if (!float.IsNaN(x))
                {
                    return x;
                }
            }
        }
        // NaN stands for "not found", since 0 would be a valid distance: a knob exactly in the
        // middle.
        return float.NaN;
    }
}
