/*
 * Tests the save store end to end over in-memory settings: a value set under a key goes to the
 * bucket that owns the key, SaveToDisk writes changed buckets as text entries, and a new
 * SaveDataManager over the same settings reads them back. Open builds an initialised store, and
 * SaveAndReopen saves one and returns another that shares only m_settings with it. Tests of old or
 * damaged data must write to m_settings before Open, because entries are loaded there.
 * Log.Captured is static, so the constructor clears it for the tests that count messages.
 */
using CsCheck;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Platform;
using Platform.Settings;
using VTCore.SaveData;
using VTCore.Utils;
using TextJson = System.Text.Json;

namespace Game.Tests.Core;

public class SaveDataManagerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so a case starts with empty settings, while
    /// the stores opened within it share them.
    /// </summary>
    private readonly StoredSettings m_settings = StoredSettings.InMemory();

    public SaveDataManagerTests()
    {
        Log.Captured.Clear();
    }

    private SaveDataManager Open()
    {
        var store = new SaveDataManager(m_settings);
        // The delegate supplies the project's own buckets. With null in its place the store has
        // four buckets instead of six.
        store.Initialise(new ProjectSaveDataInterface());
        return store;
    }

    /// <summary>
    /// Callers must go on with the returned store. The old one still holds its values in memory, so
    /// reading from it would prove nothing about the saved text.
    /// </summary>
    private SaveDataManager SaveAndReopen(SaveDataManager store)
    {
        store.SaveToDisk();
        return Open();
    }

    [Fact]
    public void CreatesTheCatalogueInOrder()
    {
        SaveDataManager store = Open();
        // The comparison covers order as well as content, so a bucket that is added, moved or
        // renamed fails here.
        Assert.Equal(
            ["BUCKET_DEVICE", "BUCKET_USE_STATS", "Audio", "BUCKET_HAPTIC_MANAGER", "BUCKET_GAMEPLAYSUBMODULE", "BUCKET_GAMEPLAY"],
            store.Buckets.Select(b => b.GetBucketKey()));
    }

    /// <summary>
    /// Both columns are literal texts, not constants, because they are what existing saves contain.
    /// A constant whose text changed would no longer find its old values, and this test would show
    /// it.
    /// </summary>
    [Theory]
    [InlineData("vendor_id", "BUCKET_DEVICE")]
    [InlineData("stats_session_count", "BUCKET_USE_STATS")]
    [InlineData("original_install_version", "BUCKET_USE_STATS")]
    [InlineData("MUSIC_ENABLED", "Audio")]
    [InlineData("SFX_ENABLED", "Audio")]
    [InlineData("haptic_enabled", "BUCKET_HAPTIC_MANAGER")]
    [InlineData("simple_bank_money", "BUCKET_GAMEPLAYSUBMODULE")]
    [InlineData("upgrade_purchased", "BUCKET_GAMEPLAYSUBMODULE")]
    [InlineData("sample_ley", "BUCKET_GAMEPLAY")]
    public void EachValueKeyBelongsToItsBucket(string key, string bucketKey)
    {
        Assert.Equal(bucketKey, Open().GetBucketForKey(key)?.GetBucketKey());
    }

    [Fact]
    public void WithoutADelegateOnlyTheFrameworkBucketsExist()
    {
        var store = new SaveDataManager(m_settings);
        store.Initialise(null);
        Assert.Equal(4, store.Buckets.Count);
        Assert.Null(store.GetBucketForKey(BucketGameplaySubmodule.SIMPLE_BANK_MONEY));
    }

    [Fact]
    public void ABucketKeyIsRegisteredOnceUnlessReplaced()
    {
        var store = new SaveDataManager(m_settings);
        var first = new BucketGameplay();
        var second = new BucketGameplay();
        var third = new BucketGameplay();
        store.AddBucket(first);
        // A second bucket with the same key is dropped without an exception, and the first stays.
        // Only allowReplaceBucket puts a new one in its place.
        store.AddBucket(second);
        Assert.Same(first, Assert.Single(store.Buckets));
        store.AddBucket(third, allowReplaceBucket: true);
        Assert.Same(third, Assert.Single(store.Buckets));
    }

    private sealed class ClashingDelegate : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.Add(new ClashingBucket());
    }

    private sealed class ClashingBucket : BucketBase
    {
        public override string GetBucketKey() => "CLASH";

        /// <summary>
        /// Claims a key that the audio bucket has already registered. Dictionary.Add throws
        /// ArgumentException on a duplicate, whereas the indexer would quietly move the key to this
        /// bucket.
        /// </summary>
        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            base.AddKeys(keyBucketDict);
            keyBucketDict.Add(BucketAudio.MUSIC_ENABLED, this);
        }
    }

    [Fact]
    public void AValueKeyRegisteredTwiceIsAConfigurationError()
    {
        var store = new SaveDataManager(m_settings);
        // The exception has to leave Initialise uncaught, so a clash shows at start-up and not as
        // values saved in the wrong bucket.
        Assert.Throws<ArgumentException>(() => store.Initialise(new ClashingDelegate()));
    }

    [Fact]
    public void AFreshInstallReadsDefaultsAndWritesNothing()
    {
        SaveDataManager store = Open();
        // Each read returns the default it was given and stores nothing, so no bucket counts as
        // changed and the save below has nothing to write.
        Assert.Equal(3, store.GetInt(BucketAudio.MUSIC_ENABLED, null, 3));
        Assert.True(store.GetBool(BucketAudio.SFX_ENABLED, null, true));
        Assert.Equal(9L, store.GetLong(BucketUseStats.INSTALL_TIME, null, 9));
        Assert.Null(store.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null));
        Assert.Equal(1.5f, store.GetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 1.5f));
        store.SaveToDisk();
        foreach (BucketBase bucket in store.Buckets)
        {
            Assert.False(m_settings.HasKey(bucket.GetBucketKey()));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntsSurviveSaveAndReload(int value)
    {
        SaveDataManager store = Open();
        store.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, null, value);
        // The same value is also saved under a sub key, which gives it an entry of its own.
        store.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, "Speed", value);
        store = SaveAndReopen(store);
        // The default of 99 is not among the test values, so a lost value cannot pass by chance.
        Assert.Equal(value, store.GetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, null, 99));
        Assert.Equal(value, store.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, "Speed", 99));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(1L << 40)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(1_766_400_000_123L)]
    public void LongsAreHeldAsDecimalTextAndReadBackExactly(long value)
    {
        SaveDataManager store = Open();
        store.SetLong(BucketUseStats.INSTALL_TIME, null, value);
        // Longs are held as text because the encoder keeps only 15 significant digits of a number;
        // long.MaxValue has 19 and would come back changed.
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetBucketForKey(BucketUseStats.INSTALL_TIME)!.GetData()["stats_install_time"]);
        store = SaveAndReopen(store);
        Assert.Equal(value, store.GetLong(BucketUseStats.INSTALL_TIME, null, 5));
    }

    /// <summary>
    /// NaN and the infinities have no JSON number form and are saved as strings, which GetFloat
    /// must turn back into floats. 1e20f and 1e-5f go through exponent form.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-2.75f)]
    [InlineData(2.0f)]
    [InlineData(1e20f)]
    [InlineData(1e-5f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsSurviveSaveAndReloadWithoutLosingTheBucket(float value)
    {
        SaveDataManager store = Open();
        store.SetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, value);
        // A second value shares the bucket because an entry is decoded as a whole: one number the
        // decoder refused would take this level down with it.
        store.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, null, 4);
        store = SaveAndReopen(store);
        Assert.Equal(value, store.GetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 123f));
        Assert.Equal(4, store.GetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, null));
        Assert.False(Log.Captured.Contains("could not be read"));
    }

    [Fact]
    public void AWholeFloatComesBackAsAnIntAndStillReadsAsAFloat()
    {
        SaveDataManager store = Open();
        store.SetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, "x", 2.0f);
        store = SaveAndReopen(store);
        // 2.0f is written as "2", which has no "." and so decodes as an int. GetFloat must
        // therefore accept an int.
        Assert.IsType<int>(store.GetBucketForKey(BucketGameplaySubmodule.SIMPLE_BANK_MONEY)!.GetData()["simple_bank_moneyx"]);
        Assert.Equal(2.0f, store.GetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, "x"));
    }

    /// <summary>
    /// The last row holds half of a surrogate pair, which UTF-8 cannot represent. It survives
    /// because the encoder writes it as an ASCII escape before the text is turned into bytes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("quote \" backslash \\ slash / tab \t newline \n")]
    [InlineData("é € 😀 \u0001 \u007f")]
    [InlineData("\ud800 lone")]
    public void StringsSurviveSaveAndReload(string value)
    {
        SaveDataManager store = Open();
        store.SetString(BucketDevice.VENDOR_ID, null, value);
        store = SaveAndReopen(store);
        Assert.Equal(value, store.GetString(BucketDevice.VENDOR_ID, null, "default"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BoolsAreHeldAsOneOrZero(bool value)
    {
        SaveDataManager store = Open();
        store.SetBool(BucketAudio.MUSIC_ENABLED, null, value);
        // The default of 7 is neither 1 nor 0, so the number must come from the store.
        Assert.Equal(value ? 1 : 0, store.GetInt(BucketAudio.MUSIC_ENABLED, null, 7));
        store = SaveAndReopen(store);
        // Passing the opposite value as the default makes a missing entry fail in both cases.
        Assert.Equal(value, store.GetBool(BucketAudio.MUSIC_ENABLED, null, !value));
    }

    [Fact]
    public void ListsAndDictionariesSurviveSaveAndReload()
    {
        SaveDataManager store = Open();
        store.SetList(BucketGameplay.SAMPLE_KEY, "list", new List<int> { 3, 1, 2 });
        store.SetDictionary(BucketGameplay.SAMPLE_KEY, "dict", new Dictionary<string, float> { ["a"] = 0.5f, ["b"] = -1f });
        store = SaveAndReopen(store);
        // Element types are restored on reading: -1f in the dictionary is saved as "-1" and
        // decoded as an int, and GetDictionary has to convert it to float.
        Assert.Equal([3, 1, 2], store.GetList<int>(BucketGameplay.SAMPLE_KEY, "list"));
        Dictionary<string, float> dict = store.GetDictionary<string, float>(BucketGameplay.SAMPLE_KEY, "dict");
        Assert.Equal(0.5f, dict["a"]);
        Assert.Equal(-1f, dict["b"]);
        // An absent entry gives an empty collection, not null, so callers can loop over it without
        // a check.
        Assert.Empty(store.GetList<int>(BucketGameplay.SAMPLE_KEY, "none"));
        Assert.Empty(store.GetDictionary<string, int>(BucketGameplay.SAMPLE_KEY, "none"));
    }

    [Fact]
    public void ATypeMismatchReadsTheDefaultAndIsLogged()
    {
        SaveDataManager store = Open();
        // Each entry is set through one type and read below through others, directly from memory
        // with no save between.
        store.SetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, "s", 5);
        store.SetString(BucketGameplaySubmodule.UPGRADE_PURCHASED, null, "text");
        Assert.Equal(7L, store.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, "s", 7));
        Assert.Equal(-1, store.GetInt(BucketGameplaySubmodule.UPGRADE_PURCHASED, null, -1));
        Assert.True(store.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, null, true));
        Assert.Equal("d", store.GetString(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, "s", "d"));
        // An int is a valid source for a float, so this read gives 5 and not its default.
        Assert.Equal(5f, store.GetFloat(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, "s"));
        Assert.Equal(0.5f, store.GetFloat(BucketGameplaySubmodule.UPGRADE_PURCHASED, null, 0.5f));
        // Five of the six reads above fall back to their default, but only four such messages are
        // expected, so one fallback passes without this message.
        Assert.Equal(4, Log.Captured.Count("the default is used"));
    }

    [Fact]
    public void TextThatIsNotALongReadsZero()
    {
        SaveDataManager store = Open();
        store.SetString(BucketUseStats.INSTALL_TIME, null, "soon");
        // The stored type is right but the text does not parse, and the result is then 0 and not
        // the default of 5. A type mismatch, in contrast, returns the default.
        Assert.Equal(0L, store.GetLong(BucketUseStats.INSTALL_TIME, null, 5));
    }

    [Fact]
    public void NumericTextReadsAsAFloat()
    {
        SaveDataManager store = Open();
        store.SetString(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, "12.5");
        // Text is parsed with "." as the decimal point. The same ability is needed for a reloaded
        // NaN, which is held as text.
        Assert.Equal(12.5f, store.GetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null));
    }

    [Fact]
    public void SubKeysAreConcatenatedWithoutASeparator()
    {
        SaveDataManager store = Open();
        store.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, "Speed", 3);
        // The entry's name is the key followed directly by the sub key, and that joined text is
        // what ends up in saved data.
        Assert.Equal(3, store.GetBucketForKey(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE)!.GetData()["upgrade_manager_upgradeSpeed"]);
        // A null and an empty sub key both mean the bare key, which has no entry here even though
        // "Speed" has one.
        Assert.Equal(0, store.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, null));
        Assert.Equal(0, store.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, ""));
        // The bucket is looked up by the first argument alone. The joined text is not a registered
        // key, so the default comes back although an entry with that name exists.
        Assert.Equal(-1, store.GetInt("upgrade_manager_upgradeSpeed", null, -1));
        // A sub key of 1000 characters must be used whole, with no cut or fixed-size limit below
        // that length.
        string longSub = new('x', 1000);
        store.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, longSub, 8);
        Assert.Equal(8, store.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, longSub));
    }

    [Fact]
    public void ALegacySettingOfTheBareKeyIsReadUntilTheBucketHasAValue()
    {
        // These values are written straight to the settings under the bare key names, outside any
        // bucket entry.
        m_settings.SetInt("progress_manager_level", 4);
        m_settings.SetString("vendor_id", "old");
        m_settings.SetFloat("simple_bank_money", 2.5f);
        m_settings.SetString("stats_install_time", "77");
        SaveDataManager store = Open();
        Assert.Equal(4, store.GetInt("progress_manager_level", "", 0));
        // The fallback ignores the sub key, so a sub key without an entry also reads the setting
        // of the bare key.
        Assert.Equal(4, store.GetInt("progress_manager_level", "sub", 0));
        Assert.True(store.GetBool("progress_manager_level", null, false) == false);
        Assert.Equal("old", store.GetString("vendor_id", null));
        Assert.Equal(2.5f, store.GetFloat("simple_bank_money", null));
        // The setting holds the text "77", yet GetLong gives 0: the fallback seen for ints,
        // strings and floats does not apply to longs.
        Assert.Equal(0L, store.GetLong("stats_install_time", null, 0));
        // Once the bucket holds a value it wins, although the old setting still says 4.
        store.SetInt("progress_manager_level", null, 9);
        Assert.Equal(9, store.GetInt("progress_manager_level", "", 0));
    }

    [Fact]
    public void AnUnknownKeyReadsItsDefaultAndWritesNothing()
    {
        m_settings.SetInt("LevelNum", 3);
        SaveDataManager store = Open();
        // The setting exists, but no bucket owns "LevelNum", so the fallback to plain settings is
        // not reached.
        Assert.Equal(0, store.GetInt("LevelNum", null, 0));
        store.SetInt("nobody", null, 1);
        store.SetLong("nobody", null, 1);
        store.SetValue("nobody", null, 1);
        store.SetList("nobody", null, new List<int>());
        Assert.Null(store.GetBucketForKey("nobody"));
        Assert.Equal(6, store.Buckets.Count);
        Assert.All(store.Buckets, b => Assert.False(b.NeedsSaveToDisk));
        // The four setters account for the four messages, so the GetBucketForKey lookup above logs
        // none with this text.
        Assert.Equal(4, Log.Captured.Count("no bucket holds the key 'nobody'"));
    }

    [Fact]
    public void AValueTheEncoderCannotStoreIsRefused()
    {
        SaveDataManager store = Open();
        // SetValue on the store refuses what the encoder cannot write, so the bad value does not
        // enter the bucket and the good one beside it is still saved.
        store.SetValue(BucketGameplay.SAMPLE_KEY, null, new object());
        store.SetValue(BucketGameplay.SAMPLE_KEY, "ok", new List<object?> { 1, "a" });
        store = SaveAndReopen(store);
        Dictionary<string, object?> data = store.GetBucketForKey(BucketGameplay.SAMPLE_KEY)!.GetData();
        Assert.False(data.ContainsKey("sample_ley"));
        Assert.Equal("[int:1,str:a]", JsonValues.Describe(data["sample_leyok"]));
        Assert.True(Log.Captured.Contains("cannot be stored"));
    }

    [Fact]
    public void AnUnencodableValueInTheTableKeepsTheLastSavedEntry()
    {
        SaveDataManager store = Open();
        store.SetInt(BucketGameplay.SAMPLE_KEY, null, 1);
        store.SaveToDisk();
        string saved = m_settings.GetString("BUCKET_GAMEPLAY");
        BucketBase bucket = store.GetBucketForKey(BucketGameplay.SAMPLE_KEY)!;
        // Setting the value on the bucket itself bypasses the store's check, so the table now
        // holds something that makes its whole encoding fail.
        bucket.SetValue("raw", new object());
        store.SaveToDisk();
        // The failed save must leave the last good entry in place and not replace it with empty
        // text. The bucket stays marked as changed, so a later save tries again.
        Assert.Equal(saved, m_settings.GetString("BUCKET_GAMEPLAY"));
        Assert.True(bucket.NeedsSaveToDisk);
    }

    [Fact]
    public void OnlyChangedBucketsAreWritten()
    {
        SaveDataManager store = Open();
        store.SetInt(BucketAudio.MUSIC_ENABLED, null, 1);
        store.SetInt(BucketHaptic.HAPTIC_ENABLED, null, 1);
        store.SaveToDisk();
        string audio = m_settings.GetString("Audio");
        // The marker replaces the haptic entry behind the store's back. If the second save rewrote
        // that unchanged bucket, the marker would be gone.
        m_settings.SetString("BUCKET_HAPTIC_MANAGER", "marker");
        store.SetInt(BucketAudio.SFX_ENABLED, null, 0);
        store.SaveToDisk();
        Assert.Equal("marker", m_settings.GetString("BUCKET_HAPTIC_MANAGER"));
        Assert.NotEqual(audio, m_settings.GetString("Audio"));
        Assert.All(store.Buckets, b => Assert.False(b.NeedsSaveToDisk));
        // Nothing was set in this bucket, so neither save created an entry for it.
        Assert.False(m_settings.HasKey("BUCKET_DEVICE"));
    }

    [Fact]
    public void LoadingDoesNotMarkABucketChanged()
    {
        SaveDataManager store = Open();
        store.SetInt(BucketAudio.MUSIC_ENABLED, null, 1);
        store = SaveAndReopen(store);
        // If filling the tables at load set the flag, the next save would rewrite entries that
        // nobody had changed.
        Assert.All(store.Buckets, b => Assert.False(b.NeedsSaveToDisk));
    }

    [Fact]
    public void DeletingAnAbsentEntryKeepsAnEarlierChangePending()
    {
        SaveDataManager store = Open();
        store.SetInt(BucketAudio.MUSIC_ENABLED, null, 1);
        // Nothing is removed here, and that must not reset the flag set by the line above. If it
        // did, the save would skip the bucket and lose MUSIC_ENABLED.
        store.DeleteKey(BucketAudio.SFX_ENABLED, null);
        store = SaveAndReopen(store);
        Assert.Equal(1, store.GetInt(BucketAudio.MUSIC_ENABLED, null));
        store.DeleteKey(BucketAudio.SFX_ENABLED, null);
        // On a bucket with no pending change, deleting an absent entry does not set the flag
        // either.
        Assert.False(store.GetBucketForKey(BucketAudio.SFX_ENABLED)!.NeedsSaveToDisk);
        // Removing a real entry counts as a change, so the deletion reaches the settings and the
        // reopened store falls back to the default.
        store.DeleteKey(BucketAudio.MUSIC_ENABLED, null);
        store = SaveAndReopen(store);
        Assert.Equal(5, store.GetInt(BucketAudio.MUSIC_ENABLED, null, 5));
    }

    [Fact]
    public void DeleteAllRemovesEntriesAndTheNextSaveWritesEmptyTables()
    {
        SaveDataManager store = Open();
        store.SetInt(BucketAudio.MUSIC_ENABLED, null, 1);
        store.SaveToDisk();
        store.DeleteAll();
        // DeleteAll removes the stored entries at once, without waiting for a save.
        Assert.False(m_settings.HasKey("Audio"));
        store.SaveToDisk();
        // The loop covers all the buckets, including those that had no entry before, so DeleteAll
        // marks even empty ones as changed.
        foreach (BucketBase bucket in store.Buckets)
        {
            string text = m_settings.GetString(bucket.GetBucketKey());
            // Unwraps the entry in the order it was built: the outer JSON, then its "data" text,
            // then the unpacked table.
            Assert.Equal("{}", Compression.DecompressStringGZip((string)((Dictionary<string, object?>)JsonSerializer.JsonDecode(text)!)["data"]!));
        }
    }

    [Fact]
    public void AnUncompressedEntryIsAPlainTableWithTheWrapperMembers()
    {
        // With "compressed" false the outer table is itself the bucket's data, so "version",
        // "compressed" and "data" load as ordinary entries and "data" is not unpacked.
        m_settings.SetString("Audio", "{\"version\": \"0.0.1.0\", \"compressed\": false, \"data\": \"x\", \"MUSIC_ENABLED\": 0}");
        // An entry with no wrapper members at all is also read as a plain table.
        m_settings.SetString("BUCKET_HAPTIC_MANAGER", "{\"haptic_enabled\": 0}");
        SaveDataManager store = Open();
        Dictionary<string, object?> audio = store.GetBucketForKey(BucketAudio.MUSIC_ENABLED)!.GetData();
        Assert.Equal(["MUSIC_ENABLED", "compressed", "data", "version"], audio.Keys.Order(StringComparer.Ordinal));
        Assert.False(store.GetBool(BucketAudio.MUSIC_ENABLED, null, true));
        // Both reads pass true as the default, so false can only come from the stored 0.
        Assert.False(store.GetBool(BucketHaptic.HAPTIC_ENABLED, null, true));
    }

    /// <summary>
    /// Reads the entry with the platform's own JSON, Base64 and gzip classes instead of the
    /// project's, so an error made alike in writing and reading cannot hide.
    /// </summary>
    [Fact]
    public void AWrittenEntryIsBase64OfGzipThatStandardToolsRead()
    {
        SaveDataManager store = Open();
        store.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, null, 12);
        store.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null, 1_766_400_000L);
        store.SetString(BucketGameplaySubmodule.UPGRADE_PURCHASED, "Speed", "é\"");
        store.SetFloat(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 0.5f);
        store.SaveToDisk();

        string entry = m_settings.GetString("BUCKET_GAMEPLAYSUBMODULE");
        // Fixes the exact layout: three members, a comma and a space between them, no space after
        // a colon. The pattern can exclude commas from the values because Base64 has none.
        Assert.Matches(new Regex("^\\{\"[a-z]+\":[^,]+, \"[a-z]+\":[^,]+, \"[a-z]+\":[^,]+\\}$"), entry);
        using TextJson.JsonDocument wrapper = TextJson.JsonDocument.Parse(entry);
        Assert.Equal(3, wrapper.RootElement.EnumerateObject().Count());
        Assert.Equal("0.0.1.0", wrapper.RootElement.GetProperty("version").GetString());
        Assert.True(wrapper.RootElement.GetProperty("compressed").GetBoolean());
        string data = wrapper.RootElement.GetProperty("data").GetString()!;
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", data);

        byte[] packed = Convert.FromBase64String(data);
        // Gzip streams begin with these two bytes, which rules out a raw deflate or zlib stream.
        Assert.Equal([0x1f, 0x8b], packed[..2]);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        using TextJson.JsonDocument table = TextJson.JsonDocument.Parse(reader.ReadToEnd());
        TextJson.JsonElement root = table.RootElement;
        Assert.Equal(12, root.GetProperty("progress_manager_level").GetInt32());
        // The long is a JSON string in the file, while the int above is a number.
        Assert.Equal("1766400000", root.GetProperty("while_away_time_stamp").GetString());
        Assert.Equal("é\"", root.GetProperty("upgrade_purchasedSpeed").GetString());
        Assert.Equal(0.5, root.GetProperty("simple_bank_money").GetDouble());
    }

    [Fact]
    public void GeneratedTablesSurviveTheStoredFormat()
    {
        Generators.Table.Sample(table =>
        {
            // CsCheck can run samples in parallel, so each sample has its own settings instead of
            // sharing m_settings.
            var settings = StoredSettings.InMemory();
            var store = new SaveDataManager(settings);
            store.Initialise(new ProjectSaveDataInterface());
            BucketBase bucket = store.GetBucketForKey(BucketGameplay.SAMPLE_KEY)!;
            foreach ((string k, object? v) in table)
            {
                // Generated keys are not registered with the store, so the values are set on the
                // bucket directly. The generator yields only encodable values, which the missing
                // check here relies on.
                bucket.SetValue(k, v);
            }
            store.SaveToDisk();
            var reopened = new SaveDataManager(settings);
            reopened.Initialise(new ProjectSaveDataInterface());
            // An empty table leaves the bucket unchanged and writes no entry; the reopened bucket
            // is then empty too, so the comparison still holds.
            Generators.AssertEquivalent(table, reopened.GetBucketForKey(BucketGameplay.SAMPLE_KEY)!.GetData());
        }, iter: 100);
    }

    private static string Packed(string json) => Compression.CompressStringGZip(json);

    /// <summary>Base64 of gzip of this many spaces: a few kilobytes that unpack to megabytes.</summary>
    private static string Bomb(long spaces)
    {
        using var packed = new MemoryStream();
        // The gzip stream must be closed before the bytes are read, because it writes its last
        // block and trailer on closing. leaveOpen keeps the memory stream usable after that.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            byte[] block = new byte[1 << 20];
            Array.Fill(block, (byte)' ');
            // Writes one block again and again, so building the text never needs its full size in
            // memory. 2,500,000 spaces take two blocks of 1,048,576 and a last write of 402,848.
            for (long left = spaces; left > 0; left -= block.Length)
            {
                gzip.Write(block, 0, (int)Math.Min(block.Length, left));
            }
        }
        // GetBuffer returns the whole backing array, which may be longer than the data, so the
        // length is passed as well.
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    [Fact]
    public void AGzipBombIsRefusedWithoutAllocatingItsSize()
    {
        const long SPACES = 256L * 1024 * 1024;
        string bomb = Bomb(SPACES);
        // A first small call gets one-time allocations out of the way, so they do not count
        // against the limit measured below.
        Compression.DecompressStringGZip(Packed("{}"));

        // The counter covers this thread only, so tests running on other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool unpacked = Compression.TryDecompressStringGZip(bomb, out string? text, out string problem);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(unpacked);
        Assert.Null(text);
        Assert.Contains("more than 16 MB", problem, StringComparison.Ordinal);
        // The limit's worth of pieces at most, never the quarter gigabyte it would unpack to.
        Assert.True(allocated < Compression.MAX_DECOMPRESSED_BYTES + 4 * 1024 * 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void ATableJustUnderTheLimitStillUnpacksWhole()
    {
        // Each é takes two bytes in UTF-8, about 6 MiB in all. The seven bytes before them put
        // each é at an odd offset, so a read that ends at an even offset splits one, and the
        // decoder must carry the half over to the next piece.
        string text = "{\"k\": \"" + new string('\u00e9', 3 * 1024 * 1024) + "\"}";
        Assert.Equal(text, Compression.DecompressStringGZip(Compression.CompressStringGZip(text)));
    }

    /// <summary>
    /// Pairs a damaged entry with a part of the warning it must cause. The rows go from the outer
    /// JSON through the wrapper members, Base64, gzip and unpacked size to the inner table, where
    /// 1E+20 fails for want of a ".". The last row keeps 12 Base64 characters, or 9 bytes, fewer
    /// than a gzip header has, and pins no particular wording.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries => new()
    {
        { "not json", "not a JSON object" },
        { "[1, 2]", "not a JSON object" },
        { "\"text\"", "not a JSON object" },
        { "{\"compressed\": \"yes\", \"data\": \"\"}", "not a boolean" },
        { "{\"compressed\": 1}", "not a boolean" },
        { "{\"compressed\": true}", "\"data\" is not text" },
        { "{\"compressed\": true, \"data\": 5}", "\"data\" is not text" },
        { "{\"compressed\": true, \"data\": \"!!not base64!!\"}", "it is not Base64" },
        { "{\"compressed\": true, \"data\": \"aGVsbG8gd29ybGQ=\"}", "it is not a gzip stream" },
        { "{\"compressed\": true, \"data\": \"" + Bomb(Compression.MAX_DECOMPRESSED_BYTES + 1) + "\"}", "unpacks to more than 16 MB" },
        { "{\"compressed\": true, \"data\": \"" + Packed("{\"a\":") + "\"}", "not a JSON object" },
        { "{\"compressed\": true, \"data\": \"" + Packed("[1]") + "\"}", "not a JSON object" },
        { "{\"compressed\": true, \"data\": \"" + Packed("{\"a\": 1E+20}") + "\"}", "not a JSON object" },
        { "{\"compressed\": true, \"data\": \"" + Packed("{\"a\": 1}")[..12] + "\"}", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedEntryIsKeptAsideAndTheBucketStartsEmpty(string damaged, string problem)
    {
        // Saves two good buckets first, so that damage to one can be shown to leave the other
        // alone.
        SaveDataManager good = Open();
        good.SetInt(BucketAudio.MUSIC_ENABLED, null, 0);
        good.SetInt(BucketHaptic.HAPTIC_ENABLED, null, 0);
        good.SaveToDisk();
        m_settings.SetString("Audio", damaged);
        // Clears what the first store logged, so the single warning below must come from the load
        // that follows.
        Log.Captured.Clear();

        SaveDataManager store = Open();

        Assert.Empty(store.GetBucketForKey(BucketAudio.MUSIC_ENABLED)!.GetData());
        // The default is 1, so the 0 proves that the haptic entry was loaded despite the damage to
        // its neighbour.
        Assert.Equal(0, store.GetInt(BucketHaptic.HAPTIC_ENABLED, null, 1));
        // The damaged text is kept unchanged under a second name, so the next save of the bucket
        // cannot destroy the only copy.
        Assert.Equal(damaged, m_settings.GetString("Audio.damaged"));
        LogEntry warning = Assert.Single(Log.Captured.Entries, e => e.Level == LogLevel.WARNING);
        Assert.Contains("'Audio'", warning.Message);
        Assert.Contains(problem, warning.Message);
        Assert.Contains("Audio.damaged", warning.Message);
    }

    [Fact]
    public void EarlierDamagedCopiesAreNeverOverwritten()
    {
        m_settings.SetString("Audio", "first damage");
        Open();
        // Nothing was saved, so the entry is still damaged and is met again. Text that has already
        // been kept aside gets no second copy; otherwise each start would add one.
        Open();
        Assert.False(m_settings.HasKey("Audio.damaged.2"));
        m_settings.SetString("Audio", "second damage");
        Open();
        m_settings.SetString("Audio", "third damage");
        SaveDataManager store = Open();
        // Different damage takes the next free name: no number for the first copy, then .2 and .3.
        Assert.Equal("first damage", m_settings.GetString("Audio.damaged"));
        Assert.Equal("second damage", m_settings.GetString("Audio.damaged.2"));
        Assert.Equal("third damage", m_settings.GetString("Audio.damaged.3"));

        store.SetInt(BucketAudio.MUSIC_ENABLED, null, 1);
        store = SaveAndReopen(store);
        Assert.Equal(1, store.GetInt(BucketAudio.MUSIC_ENABLED, null));
        // The save replaced the damaged entry with a good one and left the copies as they were.
        Assert.Equal("first damage", m_settings.GetString("Audio.damaged"));
    }

    [Fact]
    public void MutatedEntriesLoadAsATableOrEmptyNeverThrow()
    {
        SaveDataManager store = Open();
        store.SetInt(BucketAudio.MUSIC_ENABLED, null, 1);
        store.SetString(BucketAudio.SFX_ENABLED, "s", "text");
        store.SaveToDisk();
        string entry = m_settings.GetString("Audio");
        // Draws a position, a kind of damage (cut, replace or insert) and a character that occurs
        // in Base64 or in the JSON wrapper.
        Gen.Select(CsCheck.Gen.Int[0, 4096], CsCheck.Gen.Int[0, 2], CsCheck.Gen.Char["AZaz09+/={}\":, \\"]).Sample((at, kind, c) =>
        {
            // The remainder is always a valid index, which the replacing arm needs because it
            // skips the character at i. A cut at 0 gives empty text.
            int i = at % entry.Length;
            string mutated = kind switch
            {
                0 => entry[..i],
                1 => entry[..i] + c + entry[(i + 1)..],
                _ => entry.Insert(i, c.ToString()),
            };
            var settings = StoredSettings.InMemory();
            settings.SetString("Audio", mutated);
            var reopened = new SaveDataManager(settings);
            // The audio bucket exists without a delegate, so null is enough here.
            reopened.Initialise(null);
            _ = reopened.GetInt(BucketAudio.MUSIC_ENABLED, null, 0);
            // Three outcomes are allowed: empty text, which needs no copy; text that still unpacks
            // to a table; or a copy kept aside. A load that lost the entry without a trace would
            // fail.
            Assert.True(mutated.Length == 0 || BucketBase.BuildDecompressedData(mutated, out _) != null || settings.HasKey("Audio.damaged"));
        }, iter: 500);
    }
}
