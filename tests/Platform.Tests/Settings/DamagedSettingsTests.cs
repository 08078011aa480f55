/*
 * Checks that a settings file is never lost, whatever state it is in. Content that can be read but
 * not understood is moved aside and the game starts empty with saving on; a file that cannot be
 * read at all stays in place and saving is switched off. Each test puts something at the settings
 * path, opens the store, changes and flushes it, then looks at the bytes on disk and the number of
 * warnings. The folder is new for each test.
 */
using System.Text;
using Platform.Settings;

namespace Platform.Tests.Settings;

/// <summary>A fact that only means something for a user whom file permissions bind; root reads any file.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        // Setting Skip in the constructor makes xUnit report the test as skipped, with this
        // reason.
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            Skip = "Runs as root (or on Windows), where a file without read permission can still be read.";
        }
    }
}

public sealed class DamagedSettingsTests : IDisposable
{
    private static readonly byte[] s_bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// xUnit creates the class anew for each test, so a fresh GUID gives each its own folder.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "sc-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedSettingsTests()
    {
        Directory.CreateDirectory(m_dir);
        // The captured log is shared, so entries from earlier tests are cleared before any are
        // counted.
        Log.Captured.Clear();
    }

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            foreach (string path in Directory.EnumerateFileSystemEntries(m_dir))
            {
                // File.Exists is false for a folder, so a folder at the settings path keeps its
                // mode; without the execute bit it could not be entered and emptied.
                if (File.Exists(path))
                {
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }
            }
            Directory.Delete(m_dir, true);
        }
    }

    private string FilePath => Path.Combine(m_dir, StoredSettings.FILE_NAME);

    /// <summary>
    /// Counts only warnings that name this test's folder, so messages about anything else do not
    /// disturb the numbers.
    /// </summary>
    private int Warnings => Log.Captured.Entries.Count(e => e.Level == LogLevel.WARNING && e.Message.Contains(m_dir, StringComparison.Ordinal));

    /// <summary>
    /// Each row holds a description, used only in the failure message, and the file's content. The
    /// two-mark row marks a limit: a single mark before the same kind of text is accepted in a
    /// later test.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedBytes => new()
    {
        { "a byte 0xFF inside a string value", Bytes("{\"int\":{},\"float\":{},\"string\":{\"k\":\"", [0xFF], "\"}}") },
        { "a cut two-byte sequence inside a key", Bytes("{\"int\":{\"", [0xC3], "\":1},\"float\":{},\"string\":{}}") },
        { "an overlong slash", Bytes("{\"int\":{},\"float\":{},\"string\":{\"k\":\"", [0xC0, 0xAF], "\"}}") },
        { "an encoded lone surrogate", Bytes("{\"int\":{},\"float\":{},\"string\":{\"", [0xED, 0xA0, 0x80], "\":\"v\"}}") },
        { "a byte-order mark before invalid bytes", Bytes("", [0xEF, 0xBB, 0xBF, 0xFE], "{\"int\":{},\"float\":{},\"string\":{}}") },
        { "a file cut inside a multibyte character", Bytes("{\"int\":{},\"float\":{},\"string\":{\"k\":\"", [0xE2, 0x98], "") },
        { "nothing but zero bytes", new byte[64] },
        { "two byte-order marks", Bytes("", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF], "{\"int\":{},\"float\":{},\"string\":{}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void AnyBytesThatAreNotSettingsAreKeptAsideByteForByteAndTheGameStartsEmpty(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        StoredSettings settings = StoredSettings.Open(m_dir);

        Assert.False(settings.HasKey("k"), what);
        // Exactly one copy may be set aside, and it must hold the original bytes, not text that
        // was decoded and written again.
        string aside = Assert.Single(Directory.GetFiles(m_dir, StoredSettings.FILE_NAME + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(1, Warnings);
        Assert.False(settings.SavingDisabled);
        // Damage must not stop later saves: the new value survives reopening, and saving leaves
        // the copy untouched.
        settings.SetInt("LevelNum", 2);
        settings.Flush();
        Assert.Equal(2, StoredSettings.Open(m_dir).GetInt("LevelNum"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void ASettingsFileWithAByteOrderMarkIsReadAsItIs()
    {
        // The letters outside ASCII show that the text after the mark is still read as UTF-8.
        File.WriteAllBytes(FilePath, Bytes("", s_bom, "{\"int\":{\"LevelNum\":4},\"float\":{},\"string\":{\"name\":\"ünï\"}}"));

        StoredSettings settings = StoredSettings.Open(m_dir);

        Assert.Equal(4, settings.GetInt("LevelNum"));
        Assert.Equal("ünï", settings.GetString("name"));
        Assert.Empty(Directory.GetFiles(m_dir, "*.damaged-*"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void ASettingsFileThatCannotBeOpenedIsNeverWrittenOverAndTheRunSaysSoOnce()
    {
        byte[] progress = Encoding.UTF8.GetBytes("{\"int\":{\"LevelNum\":9},\"float\":{},\"string\":{}}");
        File.WriteAllBytes(FilePath, progress);

        // The second argument takes the place of opening the file, so the failure happens for any
        // user, root included. The content is good, which is why it must be neither moved aside
        // nor replaced.
        StoredSettings settings = StoredSettings.Open(m_dir, _ => throw new UnauthorizedAccessException("Access to the path is denied."));
        settings.SetInt("LevelNum", 0);
        settings.Flush();
        // A second change and flush shows that the warning is not repeated.
        settings.SetInt("LevelNum", 1);
        settings.Flush();

        Assert.True(settings.SavingDisabled);
        Assert.Equal(progress, File.ReadAllBytes(FilePath));
        Assert.Equal(0, settings.WriteCount);
        Assert.Equal(1, Warnings);
        Assert.Empty(Directory.GetFiles(m_dir, "*.damaged-*"));
    }

    [Fact]
    public void AFolderWhereTheSettingsFileShouldBeIsLeftAloneAndNothingIsSaved()
    {
        Directory.CreateDirectory(FilePath);

        StoredSettings settings = StoredSettings.Open(m_dir);
        settings.SetInt("LevelNum", 3);
        settings.Flush();

        Assert.True(settings.SavingDisabled);
        Assert.True(Directory.Exists(FilePath));
        Assert.Equal(1, Warnings);
    }

    [NotRootFact]
    public void ASettingsFileWithoutReadPermissionKeepsItsBytes()
    {
        byte[] progress = Encoding.UTF8.GetBytes("{\"int\":{\"LevelNum\":9},\"float\":{},\"string\":{}}");
        File.WriteAllBytes(FilePath, progress);
        File.SetUnixFileMode(FilePath, UnixFileMode.None);

        StoredSettings settings = StoredSettings.Open(m_dir);
        settings.SetInt("LevelNum", 0);
        settings.Flush();

        // Permission has to come back before the test itself can read the bytes.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.True(settings.SavingDisabled);
        Assert.Equal(progress, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void SavingOnAFullDiskKeepsTheOldFileRemovesItsTemporaryWarnsOnceAndRetriesNextTime()
    {
        StoredSettings settings = StoredSettings.Open(m_dir);
        settings.SetInt("LevelNum", 1);
        settings.Flush();
        // A good save comes first, so there is an old file for the failed ones to preserve.
        byte[] before = File.ReadAllBytes(FilePath);
        // Replaces only how the temporary file is opened. The save goes there first, so a failed
        // write never touches the real file.
        settings.CreateTemporary = path => new FullDiskStream(new FileStream(path, FileMode.Create, FileAccess.Write), 10);

        settings.SetInt("LevelNum", 2);
        settings.Flush();
        settings.SetInt("LevelNum", 3);
        settings.Flush();

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Empty(Directory.GetFiles(m_dir, "*.tmp-*"));
        Assert.Equal(1, Warnings);

        settings.CreateTemporary = path => new FileStream(path, FileMode.Create, FileAccess.Write);
        // No value is set again before this flush. The 3 still counts as unsaved after the failed
        // attempts, so it is written now.
        settings.Flush();
        Assert.Equal(3, StoredSettings.Open(m_dir).GetInt("LevelNum"));
    }

    /// <summary>
    /// Joins raw bytes because invalid sequences cannot pass through a string: encoding would turn
    /// them into valid ones.
    /// </summary>
    private static byte[] Bytes(string head, byte[] middle, string tail) =>
        [.. Encoding.UTF8.GetBytes(head), .. middle, .. Encoding.UTF8.GetBytes(tail)];
}
