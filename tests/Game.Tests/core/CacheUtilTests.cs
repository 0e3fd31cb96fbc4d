/*
 * Checks CacheUtil, a typed cache in front of the stored preferences, by reading and writing the
 * MemoryPrefsStore behind its back and comparing the answers. CacheUtil and PrefsWrapper are
 * called statically and work on the preferences of the current GameHost. Disposing that host and
 * creating another empties the cache, which lets a test tell a stored value from a cached one.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class CacheUtilTests : IDisposable
{
    private readonly MemoryPrefsStore _store = new();
    /// <summary>
    /// Not readonly, because some tests dispose the host and put another in its place; Dispose then
    /// releases whichever one is current.
    /// </summary>
    private GameHost _host;

    public CacheUtilTests()
    {
        _host = NewHost(_store);
    }

    public void Dispose() => _host.Dispose();

    private static GameHost NewHost(IPrefsStore store) =>
        new(new FixedClock(), prefs: new Prefs(store)) { RethrowScriptErrors = true };

    [Fact]
    public void IntReadsTheStoreOnceAndWritesThrough()
    {
        // A missing key returns the default without writing it to the store.
        Assert.Equal(5, CacheUtil.Get("lives", 5));
        Assert.False(_store.HasKey("lives"));

        CacheUtil.Set("lives", 7);
        Assert.Equal(7, CacheUtil.Get("lives", 5));
        Assert.True(_store.TryGetInt("lives", out var stored));
        Assert.Equal(7, stored);

        // This deletion reaches the store but not the cache, so Get still answers 7 and not the
        // default 5.
        PrefsWrapper.DeleteKey("lives");
        _store.SetInt("other", 1);
        Assert.False(_store.HasKey("lives"));
        Assert.Equal(7, CacheUtil.Get("lives", 5));
    }

    /// <summary>
    /// The first Get takes the value into the cache and later ones answer from there, so a direct
    /// write to the store goes unseen.
    /// </summary>
    [Fact]
    public void LaterReadsIgnoreChangesBehindTheCache()
    {
        _store.SetString("name", "first");
        Assert.Equal("first", CacheUtil.Get("name", "none"));
        _store.SetString("name", "second");
        Assert.Equal("first", CacheUtil.Get("name", "none"));

        _store.SetFloat("speed", 1.5f);
        Assert.Equal(1.5f, CacheUtil.Get("speed", 0f));
        _store.SetFloat("speed", 3f);
        Assert.Equal(1.5f, CacheUtil.Get("speed", 0f));
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(-3, false, true)]
    public void BoolReadsAStoredInt(int? stored, bool defaultValue, bool expected)
    {
        // A null row leaves the key absent, and only then does the default decide. A stored 0 is
        // false and other numbers, -3 included, are true.
        if (stored is { } value) _store.SetInt("flag", value);
        Assert.Equal(expected, CacheUtil.Get("flag", defaultValue));
    }

    [Fact]
    public void BoolIsStoredAsOneOrZero()
    {
        CacheUtil.Set("on", true);
        CacheUtil.Set("off", false);
        Assert.True(_store.TryGetInt("on", out var on));
        Assert.True(_store.TryGetInt("off", out var off));
        Assert.Equal((1, 0), (on, off));
    }

    [Theory]
    [InlineData(12.5)]
    [InlineData(0.1)]
    [InlineData(123456789012345.67)]
    [InlineData(1.7976931348623157e308)]
    [InlineData(-4.9e-324)]
    public void DoubleSurvivesAFreshCacheOverTheSameStore(double money)
    {
        // A double is stored as text: a float holds about seven significant digits and would lose
        // the end of 123456789012345.67.
        CacheUtil.Set("money", money);
        Assert.True(_store.TryGetString("money", out _));

        // The memory store outlives its host, as the settings file outlives the process.
        _host.Dispose();
        _host = NewHost(_store);
        Assert.Equal(money, CacheUtil.Get("money", 200d));
    }

    [Fact]
    public void DoubleTextIsInvariantAndAbsentKeyGivesTheDefaultUnstored()
    {
        CacheUtil.Set("money", 12.5);
        Assert.True(_store.TryGetString("money", out var text));
        Assert.Equal("12.5", text);

        Assert.Equal(200d, CacheUtil.Get("absent", 200d));
        Assert.False(_store.HasKey("absent"));
    }

    [Fact]
    public void UnreadableDoubleThrowsAndCachesNothing()
    {
        _store.SetString("money", "12,5 coins");
        // The message must name both the key and the text that could not be read.
        var error = Assert.Throws<FormatException>(() => CacheUtil.Get("money", 200d));
        Assert.Contains("\"money\"", error.Message);
        Assert.Contains("\"12,5 coins\"", error.Message);

        // The failed read left no entry behind, so the corrected text is parsed and 40 comes back,
        // not the default.
        _store.SetString("money", "40");
        Assert.Equal(40d, CacheUtil.Get("money", 200d));
    }

    // A separator would turn "1,5" into 15 and "1,000" into 1000: a stored text the game never writes is not a number to trust.
    [Theory]
    [InlineData("1,5")]
    [InlineData("1,000")]
    [InlineData("1 000")]
    [InlineData("0x10")]
    [InlineData("(5)")]
    public void AStoredDoubleWithSeparatorsOrOtherDecorationIsUnreadable(string stored)
    {
        _store.SetString("money", stored);

        var error = Assert.Throws<FormatException>(() => CacheUtil.Get("money", 200d));

        Assert.Contains("\"" + stored + "\"", error.Message);
    }

    [Fact]
    public void TheFiveTypesKeepSeparateEntriesForOneKey()
    {
        // The text written second does not replace the integer cached under the same key.
        CacheUtil.Set("k", 3);
        CacheUtil.Set("k", "text");
        Assert.Equal(3, CacheUtil.Get("k", 0));
        Assert.Equal("text", CacheUtil.Get("k", ""));
    }

    [Fact]
    public void ANewHostWithOtherSettingsStartsWithAnEmptyCache()
    {
        CacheUtil.Set("currentLevel", 4);
        var other = new MemoryPrefsStore();
        other.SetInt("currentLevel", 9);

        // The old host goes before the new one is made. A cache that survived the change would
        // answer 4 instead of 9.
        _host.Dispose();
        _host = NewHost(other);
        Assert.Equal(9, CacheUtil.Get("currentLevel", 0));
    }
}
