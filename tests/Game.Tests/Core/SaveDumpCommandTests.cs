/*
 * Checks that SaveDumpCommand.Run prints a settings directory as one JSON object and returns 0, or
 * writes an error and returns 1. Each test gets its own temporary directory, because xUnit builds
 * a new instance of the class per test, and Dispose removes it. WriteSaveData fills the directory
 * through the real store, Dump runs the command on it and the tests parse the captured text. The
 * command is handed only the directory path, so a test that edits the settings afterwards calls
 * Flush before Dump.
 */
using System.Text.Json;
using Platform.Settings;
using VTCore.SaveData;

namespace Game.Tests.Core;

public class SaveDumpCommandTests : IDisposable
{
    private readonly string m_directory = Directory.CreateTempSubdirectory("save-dump-").FullName;

    public void Dispose() => Directory.Delete(m_directory, true);

    /// <summary>
    /// Stores an int, a long, a string, a float and a bool in buckets, and plain entries beside
    /// them. The settings are returned still open, so that a test can overwrite one bucket's text.
    /// </summary>
    private StoredSettings WriteSaveData()
    {
        StoredSettings settings = StoredSettings.Open(m_directory);
        var store = new SaveDataManager(settings);
        store.Initialise(new ProjectSaveDataInterface());
        store.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, null, 4);
        store.SetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 1L << 40);
        // The second character is a high surrogate with no partner, which UTF-8 cannot encode, so
        // it survives only as an escape.
        store.SetString(BucketDevice.VENDOR_ID, null, "é\ud800");
        store.SetFloat(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, "Speed", 0.25f);
        store.SetBool(BucketAudio.MUSIC_ENABLED, null, false);
        settings.SetInt("LevelNum", 7);
        settings.SetFloat("volume", float.NaN);
        settings.SetString("Resource_gem", "12");
        // The plain entries have no write of their own here, so this call has to follow them.
        store.Save();
        return settings;
    }

    private (int Code, string Output, string Error) Dump()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SaveDumpCommand.Run(m_directory, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void PrintsEveryBucketAndThePlainEntriesAsOneJsonObject()
    {
        WriteSaveData();
        (int code, string output, string error) = Dump();

        Assert.Equal(0, code);
        Assert.Equal("", error);
        using JsonDocument doc = JsonDocument.Parse(output);
        JsonElement buckets = doc.RootElement.GetProperty("buckets");
        // The comparison covers order as well as names, and includes buckets in which
        // WriteSaveData sets nothing.
        Assert.Equal(
            ["BUCKET_DEVICE", "BUCKET_USE_STATS", "Audio", "BUCKET_HAPTIC_MANAGER", "BUCKET_GAMEPLAYSUBMODULE", "BUCKET_GAMEPLAY"],
            buckets.EnumerateObject().Select(p => p.Name));
        JsonElement gameplay = buckets.GetProperty("BUCKET_GAMEPLAYSUBMODULE");
        Assert.Equal(4, gameplay.GetProperty("progress_manager_level").GetInt32());
        // 1L << 40 is beyond the int range. Longs are printed as text, so GetInt64 would throw on
        // this element.
        Assert.Equal("1099511627776", gameplay.GetProperty("simple_bank_money").GetString());
        // The sub-key "Speed" is appended directly to the entry's own name.
        Assert.Equal(0.25, gameplay.GetProperty("upgrade_manager_upgradeSpeed").GetDouble());
        Assert.Equal(0, buckets.GetProperty("Audio").GetProperty("MUSIC_ENABLED").GetInt32());
        Assert.Equal(JsonValueKind.Object, buckets.GetProperty("BUCKET_GAMEPLAY").ValueKind);
        // Looked for in the raw output, because GetString throws on an escaped surrogate without
        // its partner.
        Assert.Contains("\\u00e9\\ud800", output);

        JsonElement plain = doc.RootElement.GetProperty("settings");
        Assert.Equal(7, plain.GetProperty("int").GetProperty("LevelNum").GetInt32());
        // JSON has no number form for NaN, so it is printed as text.
        Assert.Equal("NaN", plain.GetProperty("float").GetProperty("volume").GetString());
        // Buckets are string settings too, so this exact list shows that they are not repeated
        // among the plain entries.
        Assert.Equal(["Resource_gem"], plain.GetProperty("string").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void ADamagedBucketIsReportedAndTheRestIsStillPrinted()
    {
        StoredSettings settings = WriteSaveData();
        // Replaces the whole bucket under its own name with a wrapper that is valid JSON but whose
        // data cannot be read.
        settings.SetString("Audio", "{\"compressed\": true, \"data\": \"###\"}");
        settings.Flush();
        (int code, string output, string error) = Dump();

        Assert.Equal(0, code);
        Assert.Contains("'Audio'", error);
        using JsonDocument doc = JsonDocument.Parse(output);
        // The damaged bucket keeps its name with a null value, which tells it apart from an empty
        // bucket, printed as {}.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("buckets").GetProperty("Audio").ValueKind);
        Assert.Equal(4, doc.RootElement.GetProperty("buckets").GetProperty("BUCKET_GAMEPLAYSUBMODULE").GetProperty("progress_manager_level").GetInt32());
    }

    [Fact]
    public void ChangesNothingOnDisk()
    {
        StoredSettings settings = WriteSaveData();
        // With a damaged bucket the check also covers the path that reports an error.
        settings.SetString("Audio", "damaged");
        settings.Flush();
        string path = Path.Combine(m_directory, StoredSettings.FILE_NAME);
        byte[] before = File.ReadAllBytes(path);
        // The write time would reveal a rewrite with identical bytes, and the directory listing a
        // leftover extra file.
        DateTime written = File.GetLastWriteTimeUtc(path);
        string[] files = Directory.GetFileSystemEntries(m_directory);

        Dump();

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        Assert.Equal(files, Directory.GetFileSystemEntries(m_directory));
    }

    /// <summary>
    /// The cases are no file at all, text that is not JSON, JSON whose root is not an object, and
    /// an int table holding text. Output must stay empty, so a failed run leaves no partial JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"a\": \"text\"}}")]
    public void AnUnreadableFileExitsWithOne(string? content)
    {
        if (content != null)
        {
            File.WriteAllText(Path.Combine(m_directory, StoredSettings.FILE_NAME), content);
        }
        (int code, string output, string error) = Dump();
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("settings.json", error);
    }

    [Fact]
    public void AnEmptySettingsFilePrintsEmptyTables()
    {
        File.WriteAllText(Path.Combine(m_directory, StoredSettings.FILE_NAME), "{\"int\": {}, \"float\": {}, \"string\": {}}");
        (int code, string output, _) = Dump();
        Assert.Equal(0, code);
        using JsonDocument doc = JsonDocument.Parse(output);
        // EnumerateObject throws on null, so each listed bucket has to be an empty object.
        Assert.All(doc.RootElement.GetProperty("buckets").EnumerateObject(), p => Assert.Empty(p.Value.EnumerateObject()));
    }
}
