/*
 * Runs a whole game against small local HTTP servers to check how the time manager takes its clock
 * from the "Date" header and how saved time points are judged by that clock. Arrive is the common
 * way in: it serves one header, steps the game until the time is there and pins the clock, after
 * which tests shift internetTime directly instead of waiting. The daily reward is reached through
 * static calls that work on the running game, so a game has to exist first. Two tables of cases
 * feed the theories on server answers and on stored points.
 */
using SkyCrowd.Platform;
using SkyCrowd.Platform.Tests;
using Daily = SkyCrowd.Game.TimeManager.DailyReward;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because the daily reward is reached through static calls.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class TimeManagerTests
{
    /// <summary>
    /// A whole second in UTC, because a "Date" header carries nothing finer and the tests compare
    /// for equality.
    /// </summary>
    private static readonly DateTimeOffset Example = new(1994, 11, 15, 8, 12, 31, TimeSpan.Zero);

    /// <summary>
    /// Builds the raw answer text. Null leaves the header line out altogether, while "Date:" sends
    /// it with an empty value; the Content-Length of 2 has to match the body "ok".
    /// </summary>
    private static string Answer(string? dateLine) =>
        "HTTP/1.1 200 OK\n" + (dateLine == null ? "" : dateLine + "\n") + "Content-Length: 2\nConnection: close\n\nok";

    /// <summary>A server's answer (or none), and what the game is to make of it.</summary>
    public sealed record ServerCase(string Name, Func<List<IDisposable>, string> Serve, DateTimeOffset? Time, string Callbacks, LogLevel Level, string Line)
    {
        /// <summary>
        /// Gives the case its readable name where the test runner prints the argument.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Returns a function, so the server starts only when the test calls it and not while the table
    /// is built. The server goes into the caller's list, which the test disposes; a null reply
    /// makes a server that leaves the request unanswered.
    /// </summary>
    private static Func<List<IDisposable>, string> Serving(string? reply) => owned =>
    {
        // Added to the list straight after it is made, so that a later failure in the test still
        // disposes it.
        var server = new LocalHttpServer(reply);
        owned.Add(server);
        return server.Url;
    };

    /// <summary>
    /// The callbacks column separates two kinds of failure: an answer without a usable date calls
    /// neither callback, while a timeout or a refused connection calls "fail".
    /// </summary>
    public static TheoryData<ServerCase> ServerCases => new()
    {
        new("the example date", Serving(Answer("Date: Tue, 15 Nov 1994 08:12:31 GMT")), Example, "success", LogLevel.Info, "Network time: 1994-11-15 08:12:31Z"),
        new("no date header", Serving(Answer(null)), null, "", LogLevel.Warning, "has no \"date\" header"),
        new("an empty date header", Serving(Answer("Date:")), null, "", LogLevel.Warning, "has no \"date\" header"),
        new("a malformed date header", Serving(Answer("Date: Tuesday, 15-Nov-94 08:12:31 GMT")), null, "", LogLevel.Error,
            "the \"date\" header \"Tuesday, 15-Nov-94 08:12:31 GMT\""),
        new("an answer slower than the timeout", Serving(null), null, "fail", LogLevel.Warning, "timed out"),
        new("a refused connection", _ => LocalHttpServer.RefusingUrl(), null, "fail", LogLevel.Warning, "refused"),
    };

    [Theory]
    [MemberData(nameof(ServerCases))]
    public void TheTimeComesOnlyFromADateHeaderThatReadsExactlyAndFramesRunOnMeanwhile(ServerCase c)
    {
        // Lives outside the try block so that the finally block can reach whatever servers the
        // case opened.
        var owned = new List<IDisposable>();
        try
        {
            // A short timeout keeps the case with the silent server brief.
            using var game = new TestGame(s => s.AroundLevels.TimeManager.requestTimeout = 0.4f);
            var time = game.Scene.AroundLevels.TimeManager;
            // With no server address set, the first step only logs that fact; the case then starts
            // its own request.
            game.Host.Step();
            Assert.True(game.Log.Contains(LogLevel.Info, "no time server is set"));

            time.timeServer = c.Serve(owned);
            var called = new List<string>();
            var frameBefore = game.Host.Time.FrameCount;
            time.GetInternetTime(() => called.Add("success"), () => called.Add("fail"));
            // The call must return before the answer is in, so no time can exist yet.
            Assert.False(time.isInternetTimeExist);
            // Waits for the log line rather than for the time, since in the failing cases no time
            // ever comes.
            var frames = NetworkSteps.StepUntil(game.Host, () => game.Log.Contains(c.Level, c.Line));

            // The comparison is exact, so the time may not have run on by the step in which the
            // line is logged.
            Assert.Equal(c.Time, time.GetCurrentTime());
            Assert.Equal(c.Time != null, time.isInternetTimeExist);
            Assert.Equal(c.Callbacks, string.Join(",", called));
            // The frame count may grow only by the frames stepped here, which shows that the
            // request runs no frames of its own.
            Assert.Equal(frameBefore + frames, game.Host.Time.FrameCount);
            Assert.True(frames >= 1, "the answer was there before a frame ran");
            // The silent server holds the request open for its whole timeout: the game kept stepping all along.
            if (c.Name.Contains("slower")) Assert.True(frames >= 20, $"only {frames} frames ran while the request was open");
            Assert.Equal(0, game.Host.ScriptErrorCount);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before the servers it
            // talked to.
            foreach (var server in owned) server.Dispose();
        }
    }

    [Fact]
    public void TheNetworkTimeRunsOnWithTheDeviceStopwatchWithoutLosingFractionsOfFrames()
    {
        using var game = new TestGame();
        var time = game.Scene.AroundLevels.TimeManager;
        Arrive(game, time, Example);

        // Equality after 1 second and again after 59 more leaves no room for a rounding error per
        // frame that would add up over the minute.
        game.RunSeconds(1);
        Assert.Equal(Example.AddSeconds(1), time.GetCurrentTime());
        game.RunSeconds(59);
        Assert.Equal(Example.AddMinutes(1), time.GetCurrentTime());
    }

    [Fact]
    public void AfterTheDailyRewardIsTakenItWaitsADayShownAsAFullDayAndThenComesBack()
    {
        using var game = new TestGame();
        var time = game.Scene.AroundLevels.TimeManager;
        Arrive(game, time, Example);
        Assert.True(Daily.Is24HoursLeft(), "no point saved yet: the reward is there");

        Daily.Time_DailyTaken();
        // What is saved is the moment the reward returns, a day after the network time, as Unix
        // milliseconds in text form.
        Assert.Equal(Example.AddDays(1).ToUnixTimeMilliseconds().ToString(), game.Prefs.GetString(Daily.LastRewardDateTime));
        Assert.Equal(Example.AddDays(1), Daily.Time_GetBackTo());
        Assert.False(Daily.Is24HoursLeft());
        // A whole day still to wait is a day, not 00:00:00.
        Assert.Equal(TimeSpan.FromDays(1), Daily.GetCurrentTimeDifference());
        // One frame takes only a fraction of a second off the day, but the difference is cut down
        // to whole seconds, so 23:59:59 shows.
        game.Host.Step();
        Assert.Equal(new TimeSpan(23, 59, 59), Daily.GetCurrentTimeDifference());

        time.internetTime = Example.AddDays(1).AddMinutes(-59);
        Assert.Equal(new TimeSpan(0, 59, 0), Daily.GetCurrentTimeDifference());
        // The limit is inclusive: one millisecond short is still waiting, the exact moment counts
        // as reached.
        time.internetTime = Example.AddDays(1).AddMilliseconds(-1);
        Assert.False(Daily.Is24HoursLeft());
        time.internetTime = Example.AddDays(1);
        Assert.True(Daily.Is24HoursLeft());
        Assert.Equal(TimeSpan.Zero, Daily.GetCurrentTimeDifference());
        // Once the moment has passed, the difference stays at zero and does not turn negative.
        time.internetTime = Example.AddDays(1).AddHours(5);
        Assert.Equal(TimeSpan.Zero, Daily.GetCurrentTimeDifference());
    }

    [Fact]
    public void ThePartsOfADayAreKeptToTheSecond()
    {
        using var game = new TestGame();
        var time = game.Scene.AroundLevels.TimeManager;
        Arrive(game, time, Example);
        // The 900 milliseconds are dropped, not rounded up: 23:59:30.900 reads as 23:59:30. No
        // frame runs in this test after Arrive, so the clock stands still.
        time.SetAvailableExactTime(Daily.LastRewardDateTime, Example.AddHours(23).AddMinutes(59).AddSeconds(30).AddMilliseconds(900));

        Assert.Equal(new TimeSpan(23, 59, 30), Daily.GetCurrentTimeDifference());

        // With sinceCurrent false the hour is added to the saved point, 23:59:30 + 1:00:00 = 1 day
        // 00:59:30; with true, below, the span counts from the network time and replaces the saved
        // point.
        time.SetAvailableIn(Daily.LastRewardDateTime, TimeSpan.FromHours(1), sinceCurrent: false);
        Assert.Equal(new TimeSpan(1, 0, 59, 30), Daily.GetCurrentTimeDifference());
        time.SetAvailableIn(Daily.LastRewardDateTime, TimeSpan.FromHours(2), sinceCurrent: true);
        Assert.Equal(new TimeSpan(2, 0, 0), Daily.GetCurrentTimeDifference());
        Daily.Time_BackTo_ForFirstTime();
        Assert.True(Daily.Is24HoursLeft());
        Daily.Time_TestDebugSetActive();
        Assert.Equal(TimeSpan.FromSeconds(5), Daily.GetCurrentTimeDifference());
    }

    public sealed record StoredCase(string Name, Action<Prefs> Store, bool LocalReached, bool NetReached, string ErrorLine)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A missing key is not reached, but an empty text is. A text that cannot be read as a time
    /// also counts as reached, and logs an error.
    /// </summary>
    public static TheoryData<StoredCase> StoredCases => new()
    {
        new("no key", _ => { }, false, false, ""),
        new("an empty text", p => p.SetString("FreeSpin", ""), true, true, ""),
        new("a point yesterday", p => p.SetString("FreeSpin", Example.AddDays(-1).ToUnixTimeMilliseconds().ToString()), true, true, ""),
        new("a point in a year", p => p.SetString("FreeSpin", HostDeviceClock.DefaultStart.AddYears(1).ToUnixTimeMilliseconds().ToString()), false, false, ""),
        new("a text that is no time", p => p.SetString("FreeSpin", "soon"), true, true, "Stored \"FreeSpin\" holds \"soon\", which is not a time point"),
        new("a count beyond any date", p => p.SetString("FreeSpin", "999999999999999999"), true, true, "holds \"999999999999999999\""),
    };

    [Theory]
    [MemberData(nameof(StoredCases))]
    public void SavedPointsAreComparedWithTheDeviceAndTheNetworkTime(StoredCase c)
    {
        using var game = new TestGame();
        var time = game.Scene.AroundLevels.TimeManager;
        c.Store(game.Prefs);

        Assert.Equal(c.LocalReached, time.IsLocalDateReached("FreeSpin"));
        // Holds for every row, even those whose point lies in the past: without a network time
        // nothing is reached by it.
        Assert.False(time.IsNetDateReached("FreeSpin"), "no network time yet");
        Arrive(game, time, Example);
        Assert.Equal(c.NetReached, time.IsNetDateReached("FreeSpin"));
        if (c.ErrorLine.Length > 0)
        {
            Assert.True(game.Log.Contains(LogLevel.Error, c.ErrorLine));
            // The key is asked about three times above, yet the error may stand in the log only
            // once.
            Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(c.ErrorLine));
        }
        else Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void WithoutNetworkTimeSavesLogAndLeaveTheKeyEmpty()
    {
        using var game = new TestGame();
        var time = game.Scene.AroundLevels.TimeManager;
        game.Host.Step();

        Daily.Time_DailyTaken();
        // The fallback "absent" tells a key stored as empty text from one that was not written:
        // the failed save does write the empty text.
        Assert.Equal("", game.Prefs.GetString(Daily.LastRewardDateTime, "absent"));
        Assert.True(game.Log.Contains(LogLevel.Error, "Your value cant be saved until you get net time!"));
        time.SetAvailableIn("hours24key", TimeSpan.FromHours(24), sinceCurrent: true);
        Assert.Equal("", game.Prefs.GetString("hours24key", "absent"));
        Assert.True(game.Log.Contains(LogLevel.Error, "Your value hours24key cant be saved until you get net time!"));
        Assert.True(game.Log.Contains(LogLevel.Info, "null time"));
        Assert.False(Daily.Is24HoursLeft());
        Assert.Null(time.GetCurrentTime());
        Assert.Equal("", time.CurrentInternetTime);
        Assert.Equal("", time.Hours24UTC);
    }

    /// <summary>Lets the time manager take <paramref name="at"/> from a local server's "date" header, as at start.</summary>
    internal static void Arrive(TestGame game, TimeManager time, DateTimeOffset at)
    {
        // The "r" format gives the header's form in UTC and drops fractions of a second.
        using var server = new LocalHttpServer(Answer("Date: " + at.ToString("r", System.Globalization.CultureInfo.InvariantCulture)));
        time.timeServer = server.Url;
        time.GetInternetTime(null, null);
        NetworkSteps.StepUntil(game.Host, () => time.isInternetTimeExist);
        // Set once more, because the frame in which the answer came may have moved the clock on
        // and the header lost any fraction of a second.
        time.internetTime = at;
    }
}
