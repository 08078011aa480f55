/*
 * Exercises the settings store against real files: values surviving a reopen, the JSON layout,
 * when writes happen, and recovery from interrupted writes and damaged files. A test usually opens
 * the store on its own folder, sets values, flushes, then opens a second store on that folder or
 * reads the file directly. Setting a value only changes memory, so whatever is to be seen on disk
 * needs a Flush first. Warnings are checked through the static Log.Captured, which those tests
 * clear beforehand.
 */
using System.Text;
using Platform;
using Platform.Settings;

namespace Platform.Tests.Settings;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, so opening the store on a folder that does not exist yet is part
    /// of what the tests cover.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "sc-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing directory throws, and a test need not have created it.
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, true);
        }
    }

    private string FilePath => Path.Combine(m_dir, StoredSettings.FILE_NAME);

    [Fact]
    public void ValuesOfEveryKindSurviveAFlushAndReopen()
    {
        StoredSettings s = StoredSettings.Open(m_dir);
        s.SetInt("LevelNum", 7);
        s.SetFloat("volume", 0.25f);
        // JSON has no number form for NaN or infinity, so these two values need a representation
        // of their own to come back.
        s.SetFloat("weird", float.NaN);
        s.SetFloat("huge", float.PositiveInfinity);
        s.SetString("Audio", "{\"compressed\":true} ünïcødé \u2603 \"quoted\"");
        s.SetInt("replaced", 1);
        // Setting a key as another kind must remove its earlier value, which is why GetInt gives 0
        // for it after the reopen.
        s.SetString("replaced", "now text");
        s.Flush();

        StoredSettings back = StoredSettings.Open(m_dir);
        Assert.Equal(7, back.GetInt("LevelNum"));
        Assert.Equal(0.25f, back.GetFloat("volume"));
        Assert.True(float.IsNaN(back.GetFloat("weird")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("huge"));
        Assert.Equal("{\"compressed\":true} ünïcødé \u2603 \"quoted\"", back.GetString("Audio"));
        Assert.Equal("now text", back.GetString("replaced"));
        Assert.Equal(0, back.GetInt("replaced"));
        Assert.False(back.HasKey("missing"));
    }

    [Fact]
    public void TheFileHasExactlyTheIntFloatAndStringMembers()
    {
        StoredSettings s = StoredSettings.Open(m_dir);
        s.SetInt("a", 1);
        s.Flush();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(FilePath));
        // The comparison covers order and also requires the float and string sections to be
        // present while they are empty.
        Assert.Equal(["int", "float", "string"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, doc.RootElement.GetProperty("int").GetProperty("a").GetInt32());
    }

    [Fact]
    public void NothingIsWrittenBeforeFlush()
    {
        StoredSettings s = StoredSettings.Open(m_dir);
        s.SetInt("a", 1);
        Assert.False(File.Exists(FilePath));
        s.Flush();
        Assert.True(File.Exists(FilePath));
        Assert.Equal(1, s.WriteCount);
        // Nothing has changed since the last write, so this flush must leave WriteCount at 1.
        s.Flush();
        Assert.Equal(1, s.WriteCount);
    }

    [Fact]
    public void ACrashBetweenWritingAndRenamingLeavesTheOldFileWholeAndTheLeftoverIsCleanedUp()
    {
        StoredSettings s = StoredSettings.Open(m_dir);
        s.SetInt("LevelNum", 3);
        s.Flush();
        byte[] before = File.ReadAllBytes(FilePath);

        s.SetInt("LevelNum", 4);
        // The hook throws at the point where the new content would replace the old file. Flush is
        // called without a catch, so it has to absorb the IOException itself.
        s.BeforeReplace = _ => throw new IOException("power cut");
        s.Flush();

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // A real crash would leave the temporary file behind; make one and reopen.
        File.WriteAllText(FilePath + ".tmp-999", "{\"int\":{\"LevelNum\":");
        StoredSettings reopened = StoredSettings.Open(m_dir);
        Assert.Equal(3, reopened.GetInt("LevelNum"));
        // Opening removes the leftover, and the half-written text in it must not have influenced
        // the value read above.
        Assert.Empty(Directory.GetFiles(m_dir, "*.tmp-*"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is no object, a missing section, a value of the
    /// wrong kind, an unknown section and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":{},\"float\":{}}")]
    [InlineData("{\"int\":{\"a\":\"text\"},\"float\":{},\"string\":{}}")]
    [InlineData("{\"int\":{},\"float\":{},\"string\":{},\"extra\":{}}")]
    [InlineData("")]
    public void ADamagedFileIsKeptAsideUnchangedAndTheGameStartsEmptyWithOneWarning(string content)
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        // The captured log is static, so a warning from an earlier test could otherwise be counted
        // here.
        Log.Captured.Clear();

        StoredSettings s = StoredSettings.Open(m_dir);

        Assert.False(s.HasKey("a"));
        // Exactly one set-aside file may exist, and the original name must be free again.
        string aside = Assert.Single(Directory.GetFiles(m_dir, StoredSettings.FILE_NAME + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        Assert.Single(Log.Captured.Entries, e => e.Level == LogLevel.WARNING && e.Message.Contains("damaged", StringComparison.Ordinal));

        // Saving new settings afterwards must create a fresh file and leave the damaged copy as it
        // was.
        s.SetInt("a", 1);
        s.Flush();
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void AMissingFileMeansEmptySettingsWithoutAWarning()
    {
        Log.Captured.Clear();
        StoredSettings s = StoredSettings.Open(m_dir);
        Assert.False(s.HasKey("LevelNum"));
        // Information lines are allowed here; a missing file is the normal first start and not a
        // problem to report.
        Assert.DoesNotContain(Log.Captured.Entries, e => e.Level != LogLevel.INFO);
    }

    [Fact]
    public void TheDataFolderIsTheGivenOneMadeAbsoluteAndCreated()
    {
        string resolved = DataDirectory.Resolve(m_dir);
        Assert.True(Path.IsPathRooted(resolved));
        Assert.True(Directory.Exists(resolved));
    }
}
