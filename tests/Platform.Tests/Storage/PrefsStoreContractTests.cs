/*
 * Runs one set of rules against the memory store and the SQLite store, so that code using
 * IPrefsStore can switch between them. Stores supplies a named factory for each; every theory
 * calls Create with itself, works on a fresh store and disposes it before the test object's own
 * Dispose removes the folder. The last test covers the Prefs facade, which turns a missing key or
 * a wrong kind into a default.
 */
namespace SkyCrowd.Platform.Tests;

/// <summary>What every stored-settings store must do, run against both stores.</summary>
public sealed class PrefsStoreContractTests : IDisposable
{
    private readonly ScratchFolder _folder = new();
    private readonly Logger _logger = new(new MemoryLogSink());

    /// <summary>A store under test, made fresh (the SQLite one in the test's scratch folder).</summary>
    public sealed record Store(string Name, Func<PrefsStoreContractTests, IPrefsStore> Create)
    {
        /// <summary>
        /// The test runner shows theory arguments by their text, so this makes results read
        /// "memory" or "sqlite".
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// This property is static and cannot reach a test's folder or logger, so each factory receives
    /// the running test instance and the SQLite one takes both from it.
    /// </summary>
    public static TheoryData<Store> Stores => new()
    {
        new Store("memory", _ => new MemoryPrefsStore()),
        new Store("sqlite", t => new SqlitePrefsStore(t._folder.File("prefs.db"), t._logger)),
    };

    public void Dispose()
    {
        _logger.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void KeysListsEveryStoredKeyOnceInOrdinalOrder(Store kind)
    {
        using var store = kind.Create(this);
        store.SetInt("b", 1);
        store.SetString("a", "x");
        store.SetFloat("B", 2f);
        store.SetInt("b", 3);
        store.DeleteKey("a");
        store.SetString("c", "");

        // Ordinal order puts "B" (66) before "b" (98). "b" was written twice but is listed once,
        // "a" was deleted, and "c" stays although its value is empty.
        Assert.Equal(["B", "b", "c"], store.Keys());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void KindsAreSeparateAndAWriteReplacesTheKind(Store kind)
    {
        using var store = kind.Create(this);
        store.SetString("k", "12");

        // The text "12" would parse as a number, yet a numeric read must fail: the kind that was
        // written decides, not the content.
        Assert.False(store.TryGetInt("k", out _));
        Assert.False(store.TryGetFloat("k", out _));
        Assert.True(store.TryGetString("k", out var text));
        Assert.Equal("12", text);

        store.SetInt("k", 12);
        // A key holds one value of one kind, so writing the int removes the string instead of
        // keeping both under the same name.
        Assert.False(store.TryGetString("k", out _));
        Assert.False(store.TryGetFloat("k", out _));
        Assert.True(store.TryGetInt("k", out var number));
        Assert.Equal(12, number);

        store.SetFloat("k", 1.5f);
        Assert.False(store.TryGetInt("k", out _));
        Assert.True(store.TryGetFloat("k", out var real));
        Assert.Equal(1.5f, real);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AnyKindReadsAsStoredAndMovesWhole(Store kind)
    {
        using var store = kind.Create(this);
        store.SetInt("i", -7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "x\ny");

        Assert.True(store.TryGetStored("i", out var i));
        Assert.True(store.TryGetStored("f", out var f));
        Assert.True(store.TryGetStored("s", out var s));
        // Stored values come back in wide types, int as long and float as double; 2.5 is exact in
        // both widths, so plain equality works.
        Assert.Equal((new StoredValue(PrefsKind.Int, -7L), new StoredValue(PrefsKind.Float, 2.5d), new StoredValue(PrefsKind.String, "x\ny")), (i, f, s));
        Assert.False(store.TryGetStored("absent", out _));

        store.SetString("aside", "old");
        // The target already holds a string. The move must replace its value and kind together and
        // remove the source key.
        store.MoveKey("i", "aside");
        // Moving a key that does not exist must leave the target alone rather than clear it.
        store.MoveKey("absent", "s");

        Assert.False(store.HasKey("i"));
        Assert.True(store.TryGetInt("aside", out var moved));
        Assert.Equal(-7, moved);
        Assert.True(store.TryGetString("s", out var untouched));
        Assert.Equal("x\ny", untouched);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void HasDeleteAndDeleteAll(Store kind)
    {
        using var store = kind.Create(this);
        Assert.False(store.HasKey("a"));
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "");
        Assert.True(store.HasKey("a"));
        // An empty string is a stored value, so HasKey must tell it from a missing key.
        Assert.True(store.HasKey("c"));

        store.DeleteKey("a");
        // Deleting a key that was never set is allowed and must not throw.
        store.DeleteKey("missing");
        Assert.False(store.HasKey("a"));
        Assert.False(store.TryGetInt("a", out _));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        // Writing again shows that DeleteAll empties the store but leaves it usable.
        store.SetInt("a", 3);
        Assert.True(store.TryGetInt("a", out var value));
        Assert.Equal(3, value);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void KeysAreCaseSensitiveAndTakenLiterally(Store kind)
    {
        using var store = kind.Create(this);
        store.SetString("Money", "upper");
        store.SetString("money", "lower");
        // This key would end a quoted SQL literal if keys were pasted into the statement. Reading
        // all three entries back shows that it was treated as plain data.
        store.SetString("x'); DELETE FROM prefs; --", "quoted");

        Assert.True(store.TryGetString("Money", out var upper));
        Assert.True(store.TryGetString("money", out var lower));
        Assert.True(store.TryGetString("x'); DELETE FROM prefs; --", out var quoted));
        Assert.Equal(("upper", "lower", "quoted"), (upper, lower, quoted));
    }

    [Fact]
    public void PrefsFacadeGivesTheDefaultForMissingKeysAndOtherKinds()
    {
        using var prefs = new Prefs(new MemoryPrefsStore());
        prefs.SetString("s", "text");
        prefs.SetInt("i", 4);

        Assert.Equal(("", 0, 0f), (prefs.GetString("missing"), prefs.GetInt("missing"), prefs.GetFloat("missing")));
        // Each key exists but holds another kind, so the caller's default wins: the int 4 read as
        // a float gives 2.5, not 4.
        Assert.Equal((7, 2.5f, "d"), (prefs.GetInt("s", 7), prefs.GetFloat("i", 2.5f), prefs.GetString("i", "d")));
        Assert.Equal(("text", 4), (prefs.GetString("s", "d"), prefs.GetInt("i", 7)));
    }
}
