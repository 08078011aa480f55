/*
 * Checks that StoredSettingsExtension keeps longs as decimal text and bools as ints. Its static
 * methods take no settings argument and reach those of the current Runtime, so one has to exist
 * before any call.
 */
using Platform;
using VTGameplay;

namespace Game.Tests.Core;

public class StoredSettingsExtensionTests : IDisposable
{
    private readonly Runtime m_runtime = new(new RuntimeOptions { Seed = 1 });

    public void Dispose() => m_runtime.Dispose();

    /// <summary>
    /// The default is used only for a missing or empty entry. Text that does not parse, or exceeds
    /// the long range, gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 9L, 9L)]
    [InlineData("", 9L, 9L)]
    [InlineData("1766400000123", 9L, 1766400000123L)]
    [InlineData("-5", 9L, -5L)]
    [InlineData("12abc", 9L, 0L)]
    [InlineData("99999999999999999999", 9L, 0L)]
    public void LongsAreDecimalTextSettings(string? stored, long defaultValue, long expected)
    {
        if (stored != null)
        {
            m_runtime.Settings.SetString("k", stored);
        }
        Assert.Equal(expected, StoredSettingsExtension.GetLong("k", defaultValue));
    }

    [Fact]
    public void LongsAndBoolsRoundTrip()
    {
        StoredSettingsExtension.SetLong("long", long.MinValue);
        Assert.Equal("-9223372036854775808", m_runtime.Settings.GetString("long"));
        Assert.Equal(long.MinValue, StoredSettingsExtension.GetLong("long", 0));

        Assert.True(StoredSettingsExtension.GetBool("bool", true));
        StoredSettingsExtension.SetBool("bool", false);
        // The default of 7 proves that a 0 was really stored.
        Assert.Equal(0, m_runtime.Settings.GetInt("bool", 7));
        Assert.False(StoredSettingsExtension.GetBool("bool", true));
        // A nonzero int is not enough for true: 2 reads as false.
        m_runtime.Settings.SetInt("bool", 2);
        Assert.False(StoredSettingsExtension.GetBool("bool", true));
    }
}
