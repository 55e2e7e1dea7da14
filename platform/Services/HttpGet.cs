using System.Globalization;
using System.Net;
using System.Text;

namespace net.Tallowfen.Platform.Services;

/// <summary>
/// One HTTP GET whose outcome is polled, typically once per frame from a routine:
/// <code>var get = HttpGet.Send(url); while (!get.IsDone) yield return null;</code>
/// The request runs on a pool thread; every property is safe to read from any thread and
/// settles once <see cref="IsDone"/> is true. Only http and https addresses are fetched, the
/// whole request has a time limit and the body a size limit.
/// </summary>
public sealed class HttpGet : IDisposable
{
    public const int DefaultMaxBodyBytes = 1 << 20;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    // One client for the process: a client per request would leave a socket behind each time.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly object gate = new();
    private readonly CancellationTokenSource cancel = new();
    private readonly int maxBodyBytes;
    private bool done;
    private string? error;
    private string text = string.Empty;
    private int responseCode;

    private HttpGet(string url, int maxBodyBytes)
    {
        Url = url;
        this.maxBodyBytes = maxBodyBytes;
    }

    public string Url { get; }

    /// <summary>True once the request has finished: with a body, with an error, or aborted.</summary>
    public bool IsDone
    {
        get
        {
            lock (gate)
            {
                return done;
            }
        }
    }

    /// <summary>True when the request is done and failed: no connection, a time-out, a body too large, an HTTP status outside 200-299, or an abort.</summary>
    public bool IsError
    {
        get
        {
            lock (gate)
            {
                return done && error is not null;
            }
        }
    }

    /// <summary>What went wrong, or null.</summary>
    public string? Error
    {
        get
        {
            lock (gate)
            {
                return error;
            }
        }
    }

    /// <summary>The response body as text (empty until done, and when nothing was received).</summary>
    public string Text
    {
        get
        {
            lock (gate)
            {
                return text;
            }
        }
    }

    /// <summary>The HTTP status code, or 0 when no response arrived.</summary>
    public int ResponseCode
    {
        get
        {
            lock (gate)
            {
                return responseCode;
            }
        }
    }

    /// <summary>Starts a GET request. An address that is not http or https fails at once, without a request.</summary>
    public static HttpGet Send(string url, TimeSpan? timeout = null, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        var get = new HttpGet(url, maxBodyBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            get.Finish(0, string.Empty, "Only http and https addresses can be requested.");
            get.cancel.Dispose();
            return get;
        }

        var limit = timeout ?? DefaultTimeout;
        _ = Task.Run(() => get.RunAsync(uri, limit));
        return get;
    }

    /// <summary>Stops the request: unless it had already finished, it is done at once with the error "Aborted".</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (done)
            {
                return;
            }

            error = "Aborted";
            done = true;
            cancel.Cancel();
        }
    }

    public void Dispose() => Abort();

    private async Task RunAsync(Uri uri, TimeSpan limit)
    {
        var code = 0;
        try
        {
            cancel.CancelAfter(limit);
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > maxBodyBytes)
            {
                Finish(code, string.Empty, TooLarge());
                return;
            }

            var body = await ReadCappedAsync(response.Content, cancel.Token).ConfigureAwait(false);
            if (body is null)
            {
                Finish(code, string.Empty, TooLarge());
                return;
            }

            var decoded = Decode(body, response.Content.Headers.ContentType?.CharSet);
            Finish(code, decoded, response.IsSuccessStatusCode ? null : $"HTTP {code} {response.ReasonPhrase}".TrimEnd());
        }
        catch (OperationCanceledException)
        {
            // After an abort the request is already done and this changes nothing.
            Finish(code, string.Empty, string.Create(CultureInfo.InvariantCulture, $"Timed out after {limit.TotalSeconds:0.###} s"));
        }
        // A redirect to an address the client cannot read (file:, a broken host) throws UriFormatException.
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            Finish(code, string.Empty, $"Request failed: {e.Message}");
        }
        finally
        {
            lock (gate)
            {
                if (!done)
                {
                    error = "Request failed";
                    done = true;
                }

                cancel.Dispose();
            }
        }
    }

    private string TooLarge() => $"The response is larger than {maxBodyBytes} bytes.";

    /// <summary>The body, or null once it grows past the limit (whatever its headers claimed).</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static string Decode(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }

        return encoding.GetString(body);
    }

    private void Finish(int code, string body, string? failure)
    {
        lock (gate)
        {
            if (done)
            {
                return;
            }

            responseCode = code;
            text = body;
            error = failure;
            done = true;
        }
    }
}
