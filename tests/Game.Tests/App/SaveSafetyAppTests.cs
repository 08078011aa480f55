using System.Text;
using Platform.Settings;

namespace Game.Tests.App;

/// <summary>What the game does to the player's save when its input, folder or process is treated roughly.</summary>
public sealed class SaveSafetyAppTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    private readonly string m_dir = Directory.CreateTempSubdirectory("save-safety-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private string DataDir => Path.Combine(m_dir, "data");

    [Theory]
    [InlineData("setting LevelNum -1", "2: setting LevelNum: -1 is outside 0 to 999999")]
    [InlineData("setting LevelNum 2147483647", "2: setting LevelNum: 2147483647 is outside 0 to 999999")]
    [InlineData("setting BUCKET_GAMEPLAYSUBMODULE 5", "2: 'BUCKET_GAMEPLAYSUBMODULE' is not a setting a script may set (known: LevelNum)")]
    public void AScriptSettingThatIsUnknownOrOutOfRangeStopsTheRunBeforeAnythingIsStored(string line, string message)
    {
        byte[] save = StoreLevel(DataDir, 4);
        string script = Path.Combine(m_dir, "script.txt");
        File.WriteAllText(script, $"seed 1\n{line}\n5 quit\n");

        (int code, string output, string error) = AppProcess.Run(s_timeout, "--headless", "--input", script, "--data-dir", DataDir);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal($"{script}:{message}", error.Trim());
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(DataDir, StoredSettings.FILE_NAME)));
    }

    [Fact]
    public void AScriptSettingPlaysOnlyItsOwnRunWhenNoDataFolderIsNamed()
    {
        string home = Path.Combine(m_dir, "home");
        string playerData = Path.Combine(home, DataDirectory.APP_FOLDER);
        byte[] save = StoreLevel(playerData, 1);
        string script = Path.Combine(m_dir, "script.txt");
        File.WriteAllText(script, "setting LevelNum 6\n30 quit\n");

        (int code, _, string error) = AppProcess.Run(s_timeout, new Dictionary<string, string> { ["XDG_DATA_HOME"] = home },
            "--headless", "--input", script);

        Assert.True(code == 0, error);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(playerData, StoredSettings.FILE_NAME)));
    }

    private static byte[] StoreLevel(string dataDir, int level)
    {
        StoredSettings settings = StoredSettings.Open(dataDir);
        settings.SetInt(GameManager.LEVEL_KEY, level);
        settings.Flush();
        return File.ReadAllBytes(Path.Combine(dataDir, StoredSettings.FILE_NAME));
    }
}
