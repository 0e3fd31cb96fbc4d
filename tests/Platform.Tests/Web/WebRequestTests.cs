/*
 * Checks web requests against a local server that sends a fixed reply or, when given null, stays
 * silent. Most tests start a request, poll it with WaitUntilDone and then read the outcome, since
 * results can't be read while it is pending. An HTTP error status counts as an answer, while
 * timeouts, refusals, bad addresses and aborts share the checks in AssertNetworkError. One test
 * lets a GameHost do the waiting, through a routine that yields the request.
 */
using System.Collections;
namespace SkyCrowd.Platform.Tests;

public sealed class WebRequestTests
{
    /// <summary>
    /// Long enough that a test expecting another outcome should not meet the timeout first.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    [Fact]
    public void AnAnswerGivesStatusHeadersAndBody()
    {
        using var server = new LocalHttpServer("""
            HTTP/1.1 200 OK
            Date: Tue, 15 Nov 1994 08:12:31 GMT
            Content-Type: text/plain
            Content-Length: 5
            Connection: close

            hello
            """);
        using var request = WebRequest.Get(server.Url, Generous);

        WaitUntilDone(request);

        Assert.True(request.IsSuccess);
        Assert.False(request.IsNetworkError);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        // Header names are looked up without regard to case, and the value keeps its own colons,
        // so a header line must be split at the first colon alone.
        Assert.Equal("Tue, 15 Nov 1994 08:12:31 GMT", request.ResponseHeaders["date"]);
        Assert.Equal("text/plain", request.ResponseHeaders["CONTENT-TYPE"]);
        Assert.Equal("hello", request.Text);
    }

    [Fact]
    public void AServerErrorIsAFailedAnswerThatStillCarriesItsContent()
    {
        using var server = new LocalHttpServer("""
            HTTP/1.1 500 Internal Server Error
            Date: Wed, 16 Nov 1994 00:00:00 GMT
            Content-Length: 4
            Connection: close

            oops
            """);
        using var request = WebRequest.Get(server.Url, Generous);

        WaitUntilDone(request);

        Assert.False(request.IsSuccess);
        Assert.False(request.IsNetworkError);
        Assert.Equal(500, request.StatusCode);
        // Error is filled in for a failed status too, so IsNetworkError is what tells a server's
        // refusal from a missing answer.
        Assert.Contains("500", request.Error);
        Assert.Equal("Wed, 16 Nov 1994 00:00:00 GMT", request.ResponseHeaders["Date"]);
        Assert.Equal("oops", request.Text);
    }

    [Fact]
    public void ASilentServerTimesOut()
    {
        using var server = new LocalHttpServer(null);
        using var request = WebRequest.Get(server.Url, TimeSpan.FromMilliseconds(300));

        WaitUntilDone(request);

        AssertNetworkError(request, "timed out");
    }

    [Fact]
    public void ARefusedConnectionIsANetworkError()
    {
        using var request = WebRequest.Get(LocalHttpServer.RefusingUrl(), Generous);

        WaitUntilDone(request);

        AssertNetworkError(request, "refused");
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///etc/passwd")]
    public void AnAddressThatIsNotHttpFailsAtOnce(string url)
    {
        using var request = WebRequest.Get(url, Generous);

        // The request is already finished when Get returns, so there is no wait here, and the
        // error names the address.
        Assert.False(request.KeepWaiting);
        AssertNetworkError(request, url);
    }

    [Fact]
    public void ResultsAreHiddenUntilTheEndAndDisposeAborts()
    {
        using var server = new LocalHttpServer(null);
        // Has no using, because disposing the request partway is the behaviour under test.
        var request = WebRequest.Get(server.Url, Generous);

        Assert.True(request.KeepWaiting);
        // Reading a result early throws instead of returning a default that could pass for an
        // answer. These checks must come before Dispose, which ends the request.
        Assert.Throws<InvalidOperationException>(() => request.StatusCode);
        Assert.Throws<InvalidOperationException>(() => request.ResponseHeaders);

        request.Dispose();
        WaitUntilDone(request);

        AssertNetworkError(request, "aborted");
    }

    [Fact]
    public void ReachabilityCanBeOverriddenAndDetectionAnswers()
    {
        // What is detected depends on the machine, so any defined value will do.
        Assert.True(Enum.IsDefined(Network.Detect()));
        try
        {
            Network.Override = NetworkReachability.NotReachable;
            Assert.Equal(NetworkReachability.NotReachable, Network.Reachability);
            Network.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Network.Reachability);
        }
        finally
        {
            // The override is static and would otherwise leak into later tests, even when an
            // assertion above fails.
            Network.Override = null;
        }
    }

    public static TheoryData<string?> Replies => new()
    {
        "HTTP/1.1 200 OK\nContent-Length: 2\nConnection: close\n\nok",
        null,
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void AHostThatWaitsForOutsideWorkResumesTheRoutineOnTheNextFrameWhateverTheAnswerTakes(string? reply)
    {
        using var server = new LocalHttpServer(reply);
        // RethrowScriptErrors lets a failed assertion inside the routine reach the test.
        // WaitsForOutsideWork makes Step hold the frame until the request is done.
        using var host = new GameHost(new FixedClock()) { RethrowScriptErrors = true, WaitsForOutsideWork = true };
        // Stays at -1 if the routine never gets past its wait, so the 0 expected after a single
        // Step proves that it resumed within that frame.
        var resumedAt = -1;
        new SceneObject("asker").AddComponent<HookRecorder>().StartRoutine(Ask());

        host.Step();

        // A silent server holds the frame for the request's whole timeout, not a frame more.
        Assert.Equal(0, resumedAt);

        IEnumerator Ask()
        {
            using var request = WebRequest.Get(server.Url, TimeSpan.FromSeconds(0.3));
            yield return request;
            Assert.False(request.KeepWaiting);
            // The null reply ends in a timeout after 0.3 seconds, and the routine must resume then
            // just as it does after an answer.
            Assert.Equal(reply != null, request.IsSuccess);
            // Set last, so it also shows that the checks before it passed.
            resumedAt = Time.FrameCount;
        }
    }

    /// <summary>
    /// Needs a finished request. Without an answer the results are still readable, but as zero and
    /// empty values, not null.
    /// </summary>
    private static void AssertNetworkError(WebRequest request, string errorPart)
    {
        Assert.False(request.IsSuccess);
        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.StatusCode);
        Assert.Contains(errorPart, request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(request.ResponseHeaders);
        Assert.Equal("", request.Text);
    }

    // Stands in for the frame loop: poll KeepWaiting as a routine's wait would, a bounded number of times.
    private static void WaitUntilDone(WebRequest request)
    {
        // Up to 2000 sleeps of 10 ms, at least 20 seconds in all, after which the assertion fails
        // the test instead of letting it hang. A finished request skips the loop.
        for (var i = 0; i < 2000 && request.KeepWaiting; i++)
        {
            Thread.Sleep(10);
        }

        Assert.False(request.KeepWaiting, "the request did not finish");
    }
}
