using System.Globalization;
using System.Net.Http.Headers;

namespace SkyCrowd.Platform;

/// <summary>
/// One HTTP GET with a timeout. It runs on a worker thread; a frame routine yields the request and is resumed on
/// the main thread once it has finished, then reads the result. The result is fixed before
/// <see cref="KeepWaiting"/> turns false and never changes afterwards.
/// </summary>
public sealed class WebRequest : RoutineWait, IDisposable
{
    /// <summary>Largest body accepted; a bigger answer is an error rather than a memory hazard.</summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxBodyBytes,
    };

    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly CancellationTokenSource _abort = new();
    private readonly Task _task;
    private bool _isSuccess;
    private bool _isNetworkError;
    private int _statusCode;
    private string? _error;
    private IReadOnlyDictionary<string, string> _headers = NoHeaders;
    private string _text = string.Empty;

    private WebRequest(string url, TimeSpan timeout)
    {
        Url = url;
        Timeout = timeout;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _isNetworkError = true;
            _error = "Not an http or https address: " + url;
            _task = Task.CompletedTask;
            return;
        }

        _task = Task.Run(() => RunAsync(uri));
    }

    public string Url { get; }

    public TimeSpan Timeout { get; }

    /// <summary>True until the request has finished, successfully or not.</summary>
    public override bool KeepWaiting => !_task.IsCompleted;

    /// <summary>True once the request has finished.</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>True when an answer with a 2xx status arrived.</summary>
    public bool IsSuccess => Finished(_isSuccess);

    /// <summary>True when no HTTP answer arrived at all: bad address, refused connection, timeout, aborted.</summary>
    public bool IsNetworkError => Finished(_isNetworkError);

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int StatusCode => Finished(_statusCode);

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error => Finished(_error);

    /// <summary>The answer's headers (with content headers), looked up without regard to case; several values joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => Finished(_headers);

    /// <summary>The answer's body as text; empty when none arrived.</summary>
    public string Text => Finished(_text);

    /// <summary>Starts a GET of <paramref name="url"/> that gives up after <paramref name="timeout"/>.</summary>
    public static WebRequest Get(string url, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        return new WebRequest(url, timeout);
    }

    /// <summary>Blocks until the request has finished; it ends by its own timeout at the latest.</summary>
    internal override void SettleOutsideWork() => ((IAsyncResult)_task).AsyncWaitHandle.WaitOne();

    /// <summary>Cancels a request still running; it then finishes with an error.</summary>
    public void Dispose()
    {
        if (!_task.IsCompleted)
        {
            _abort.Cancel();
        }
    }

    private async Task RunAsync(Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var response = await SharedClient.GetAsync(uri, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            _statusCode = (int)response.StatusCode;
            _headers = ReadHeaders(response.Headers, response.Content.Headers);
            _text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            _isSuccess = response.IsSuccessStatusCode;
            if (!_isSuccess)
            {
                _error = "HTTP " + _statusCode.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            }
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            Fail("Request aborted");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            Fail("Request timed out after " + Timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            Fail(e.Message);
        }
        catch (Exception e)
        {
            // This runs on a worker thread: any failure has to become the request's result, never a lost exception.
            Fail(e.GetType().Name + ": " + e.Message);
        }
    }

    private void Fail(string error)
    {
        _isSuccess = false;
        _isNetworkError = _statusCode == 0;
        _error = error;
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseHeaders headers, HttpContentHeaders contentHeaders)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // The raw texts as sent, so that a header such as "date" reads exactly as the server wrote it.
        foreach (var (name, values) in headers.NonValidated)
        {
            result[name] = values.ToString();
        }

        foreach (var (name, values) in contentHeaders.NonValidated)
        {
            result[name] = values.ToString();
        }

        return result;
    }

    private T Finished<T>(T value)
    {
        if (!_task.IsCompleted)
        {
            throw new InvalidOperationException("The web request to " + Url + " has not finished yet.");
        }

        return value;
    }
}
