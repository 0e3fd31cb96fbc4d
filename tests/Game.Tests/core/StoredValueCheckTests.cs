/*
 * Writes unusual rows into a store, starts a game on it and checks what MainData makes of them. A
 * usable number of another kind is converted quietly. Anything else is copied under a .corrupt
 * key, reported once, and replaced by a limit or a default. The remaining tests cover money and
 * counters at their limits, and a store that stops accepting writes in the middle of a run.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>Stored values the game cannot play with are kept aside and replaced by the nearest usable one; numbers of another kind are converted.</summary>
public class StoredValueCheckTests
{
    /// <summary>
    /// The kinds are held as long because WriteRaw takes rows in raw form, where kind and value
    /// need not agree.
    /// </summary>
    private const long Int = (long)PrefsKind.Int;
    private const long Float = (long)PrefsKind.Float;
    private const long Text = (long)PrefsKind.String;

    /// <summary>A stored row, what the game reads from it, and whether the row must be kept aside.</summary>
    public sealed record Case(string Key, long Kind, object Stored, Func<MainData, double> Read, double Used, bool KeptAside)
    {
        /// <summary>
        /// Gives each row a readable test name; a byte array would otherwise print only its type
        /// name.
        /// </summary>
        public override string ToString() => Key + " = " + (Stored is byte[] ? "blob" : Stored);
    }

    /// <summary>
    /// Values outside a range go to its nearest end: upgrade level 99 becomes 9 and -5 becomes 0. A
    /// float counts as a level only when whole, so 4 is converted while 4.5 is kept aside and read
    /// as 0. Unusable money falls back to 200.
    /// </summary>
    public static TheoryData<Case> OutOfRangeOrWrongKind => new()
    {
        new Case("currentLevel", Int, -5L, d => d.currentLevel, 0, true),
        new Case("currentLevel", Int, (long)int.MaxValue, d => d.currentLevel, MainData.MaxLevelCounter, true),
        new Case("currentLevel", Text, "3", d => d.currentLevel, 3, false),
        new Case("currentLevel", Float, 4d, d => d.currentLevel, 4, false),
        new Case("currentLevel", Float, 4.5d, d => d.currentLevel, 0, true),
        new Case("currentLevel", Text, "abc", d => d.currentLevel, 0, true),
        new Case("netUpgradeLevel", Int, (long)int.MaxValue, d => d.netUpgradeLevel, 9, true),
        new Case("netUpgradeLevel", Int, 99L, d => d.netUpgradeLevel, 9, true),
        new Case("speedUpgradeLevel", Int, -5L, d => d.speedUpgradeLevel, 0, true),
        new Case("earningUpgradeLevel", Int, -5L, d => d.earningUpgradeLevel, 0, true),
        new Case("earningUpgradeLevel", Int, 10L, d => d.earningUpgradeLevel, 9, true),
        new Case("earningUpgradeLevel", Text, "2", d => d.earningUpgradeLevel, 2, false),
        new Case("money", Int, 5000L, d => d.money, 5000, false),
        new Case("money", Float, 12.5d, d => d.money, 12.5, false),
        new Case("money", Text, 777L, d => d.money, 777, false),
        new Case("money", Text, new byte[] { 0, 1, 2, 255 }, d => d.money, 200, true),
        new Case("money", Float, double.PositiveInfinity, d => d.money, 200, true),
    };

    [Theory]
    [MemberData(nameof(OutOfRangeOrWrongKind))]
    public void AValueIsCheckedWhenReadAndAnUnusableOneIsKeptAsStored(Case c)
    {
        using var folder = new TempFolder();
        folder.WriteRaw((c.Key, c.Kind, c.Stored));
        // The row is read before the game starts, since starting replaces it under its own key.
        var original = RawOf(folder, c.Key);

        using (var first = new TestGame(store: folder.Store()))
        {
            Assert.Equal(c.Used, c.Read(first.Data));
            var error = first.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Text.Contains('"' + c.Key + '"')).ToList();
            if (c.KeptAside)
            {
                // Single also requires that the value is reported exactly once.
                Assert.Contains("kept under \"" + c.Key + ".corrupt\"", Assert.Single(error).Text);
                // The copy is compared in stored form, so its kind must survive as well as its
                // value.
                Assert.True(first.Prefs.GetStored(c.Key + ".corrupt")!.Value.SameAs(original));
            }
            else
            {
                Assert.Empty(error);
                Assert.False(first.Prefs.HasKey(c.Key + ".corrupt"));
            }
        }

        // The value now stored is the one used, in its own kind: the next start reads it without a word.
        using var second = new TestGame(store: folder.Store());
        Assert.Equal(c.Used, c.Read(second.Data));
        Assert.DoesNotContain(second.Log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains('"' + c.Key + '"'));
    }

    [Fact]
    public void ANegativeEarningLevelNoLongerPaysNegativeMoney()
    {
        using var game = new TestGame(store: TestGame.Seeded(("earningUpgradeLevel", -5)));

        game.Data.AddEarnings();

        // Level -5 is read as 0, which earns 30 on top of the default 200.
        Assert.Equal(230d, game.Data.money);
    }

    [Fact]
    public void AWinAtTheHighestCounterKeepsItInsteadOfWrapping()
    {
        // Starting one below the limit, the first win reaches it and the second must leave it
        // there.
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", MainData.MaxLevelCounter - 1)));

        game.Data.IncreaceLevel();
        game.Data.IncreaceLevel();

        Assert.Equal(MainData.MaxLevelCounter, game.Data.currentLevel);
        Assert.Equal(MainData.MaxLevelCounter, game.Prefs.GetInt("currentLevel"));
        // The reported number is one above the counter, so the limit has to stay below
        // int.MaxValue for this sum to fit.
        Assert.Equal(MainData.MaxLevelCounter + 1, (int)MainData.GetStandartParameters()["Level Number"]);
    }

    [Fact]
    public void AValueKeptAsideEarlierStaysBesideALaterOne()
    {
        using var folder = new TempFolder();
        folder.WriteRaw(("currentLevel", Int, -1L));
        // Started and disposed only to move -1 aside, so that -2 meets an occupied .corrupt key
        // and goes to .corrupt.2.
        new TestGame(store: folder.Store()).Dispose();
        folder.WriteRaw(("currentLevel", Int, -2L));

        using var game = new TestGame(store: folder.Store());

        Assert.Equal((-1, -2), (game.Prefs.GetInt("currentLevel.corrupt"), game.Prefs.GetInt("currentLevel.corrupt.2")));
        Assert.Equal(0, game.Data.currentLevel);
    }

    [Fact]
    public void AFullDiskEndsTheRunAtTheFailedWriteAndKeepsWhatWasStored()
    {
        var store = new FillingStore();
        using var game = new TestGame(store: store);
        // Even with rethrowing of script errors turned off, the storage failure must leave Step as
        // an exception.
        game.Host.RethrowScriptErrors = false;
        game.Data.AddMoney(50);
        var spender = new SceneObject("Spender", game.Host.Scene).AddComponent<MoneyEveryFrame>();
        game.Host.Step();
        // The store is filled only after one good frame, so there is an earlier value to preserve.
        store.Full = true;

        Assert.Throws<StorageFailedException>(game.Host.Step);

        Assert.True(store.Inner.TryGetString("money", out var money));
        // 200 + 50, plus 1 from the single completed frame. The write that would have stored 252
        // is the one that fails.
        Assert.Equal("251", money);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(spender.IsAlive);
    }

    /// <summary>
    /// Changes money in every Update, so the frame after the store fills up is bound to attempt a
    /// write.
    /// </summary>
    private sealed class MoneyEveryFrame : Script
    {
        protected override void Update() => MainData.Instance.AddMoney(1);
    }

    private static StoredValue RawOf(TempFolder folder, string key)
    {
        // The store is disposed on return, before a game opens the same folder.
        using var store = folder.Store();
        Assert.True(store.TryGetStored(key, out var value));
        return value;
    }
}
