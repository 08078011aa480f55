/*
 * Follows offline earnings from the stored save to the bank. A first runtime writes a save that
 * looks three hours old, a headless run of the app then clicks the collect button from a script,
 * and the save dump command reads the balance back. The three steps share only the data folder, so
 * the money must have been stored to be seen.
 */
using Game.Tests.Core;
using Platform;
using VTCore;
using VTGameplay;

namespace Game.Tests.App;

public sealed class OfflineEarningsAppTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "sc-offline-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, true);
        }
    }

    [Fact]
    public void ThreeHoursAwayAtLevelOnePaysTwoHoursThroughTheCollectButtonAndTheBankKeepsIt()
    {
        // A player who bought the first level of the upgrade and left three hours ago.
        using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = m_dir }))
        {
            // The using block must end before the app starts below, so that this runtime is
            // disposed before another game opens the same folder.
            GameSetup.Install(runtime);
            runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
            runtime.RunFrames(3);
            Vantor.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 1, EconomyContent.OFFLINE_EARNINGS);
            // The stamp is in Unix seconds. Three hours is beyond the two-hour limit on purpose,
            // so the limit shows in the amount.
            Vantor.SetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, (int)DateTimeOffset.UtcNow.AddHours(-3).ToUnixTimeSeconds());
            Vantor.Save();
        }

        string script = Path.Combine(m_dir, "collect.txt");
        // The click comes at 20 of the run's 60 frames, which leaves time for the payment before
        // the run ends and saves.
        File.WriteAllText(script, "20 click CollectButton\n");
        var output = new StringWriter();
        var error = new StringWriter();
        int code = global::App.Program.Run(["--headless", "--frames", "60", "--data-dir", m_dir, "--input", script], output, error);
        Assert.True(code == 0, error.ToString());

        // The upgrade pays a coin a minute at level 1; time away counts up to two hours.
        var dump = new StringWriter();
        Assert.Equal(0, global::App.Program.Run(["save", "dump", "--data-dir", m_dir], dump, new StringWriter()));
        using var json = System.Text.Json.JsonDocument.Parse(dump.ToString());
        // 64-bit amounts are kept as decimal text.
        string? money = json.RootElement.GetProperty("buckets").GetProperty("BUCKET_GAMEPLAYSUBMODULE")
            .GetProperty(BucketGameplaySubmodule.SIMPLE_BANK_MONEY).GetString();
        // Three hours are 180 minutes, cut to 120, at one coin each: 120. Without the limit it
        // would be 180.
        Assert.Equal("120", money);
    }
}
