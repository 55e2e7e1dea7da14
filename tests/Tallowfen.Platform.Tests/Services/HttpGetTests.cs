/*
 * Runs HTTP requests against a small raw TCP server on the loopback address and checks the status,
 * text and error each one ends with. A test first calls Serve with the exact response bytes, or
 * null for silence, then sends a request to Url and usually waits for it through Poll. The server
 * loop runs in the background until Dispose cancels the shared token. Refused connections and
 * unsupported addresses are tested without Serve.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using net.Tallowfen.Platform.Services;

namespace Tallowfen.Platform.Tests.Services;

public sealed class HttpGetTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Url has to read the real one from the listener
    /// after it has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public HttpGetTests() => listener.Start();

    public void Dispose()
    {
        // Cancelling first ends the accept loop and any connection that is being held open without
        // an answer, before the listener goes away.
        stop.Cancel();
        listener.Stop();
        listener.Dispose();
        stop.Dispose();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/time";

    /// <summary>Answers every connection with the given raw bytes after reading the request (null: never answer).</summary>
    private void Serve(string? raw)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    // Each connection gets its own task, so one that is waiting or left unanswered
                    // does not keep the loop from accepting the next.
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            var stream = client.GetStream();
                            var buffer = new byte[4096];
                            var request = new StringBuilder();
                            // The request may arrive in several reads, so the text is gathered
                            // until the blank line that ends the headers.
                            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                            {
                                var n = await stream.ReadAsync(buffer, stop.Token);
                                if (n == 0)
                                {
                                    return;
                                }

                                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                            }

                            if (raw is null)
                            {
                                await Task.Delay(Timeout.Infinite, stop.Token);
                            }

                            await stream.WriteAsync(Encoding.UTF8.GetBytes(raw!), stop.Token);
                        }
                    });
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
            {
            }
        });
    }

    private static HttpGet Poll(HttpGet get)
    {
        // Twenty seconds is only a ceiling that turns a hang into a failure; a finished request
        // returns as soon as it is seen.
        Assert.True(SpinWait.SpinUntil(() => get.IsDone, TimeSpan.FromSeconds(20)), "the request never finished");
        return get;
    }

    /// <summary>
    /// The length is counted in UTF-8 bytes, not characters. Without it, the end of the body is
    /// marked only by the closing connection.
    /// </summary>
    private static string Response(string status, string body, bool withLength = true) =>
        $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\n{(withLength ? $"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n" : string.Empty)}Connection: close\r\n\r\n{body}";

    [Fact]
    public void A_successful_request_gives_the_body_and_the_status()
    {
        Serve(Response("200 OK", "1798099200"));

        var get = Poll(HttpGet.Send(Url));

        Assert.False(get.IsError, get.Error);
        Assert.Null(get.Error);
        Assert.Equal(200, get.ResponseCode);
        Assert.Equal("1798099200", get.Text);
    }

    [Fact]
    public void An_error_status_is_an_error_that_keeps_the_code_and_the_body()
    {
        Serve(Response("404 Not Found", "no such page"));

        var get = Poll(HttpGet.Send(Url));

        Assert.True(get.IsError);
        Assert.Equal(404, get.ResponseCode);
        Assert.Equal("HTTP 404 Not Found", get.Error);
        Assert.Equal("no such page", get.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_over_the_limit_is_an_error_whether_or_not_its_length_is_announced(bool withLength)
    {
        // With a length header the 5000 bytes can be refused up front; without one the excess
        // shows only while reading. Both must end with empty text.
        Serve(Response("200 OK", new string('9', 5000), withLength));

        var get = Poll(HttpGet.Send(Url, maxBodyBytes: 1000));

        Assert.True(get.IsError);
        Assert.Contains("larger than 1000 bytes", get.Error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, get.Text);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        Serve(null);

        var get = Poll(HttpGet.Send(Url, timeout: TimeSpan.FromMilliseconds(300)));

        Assert.True(get.IsError);
        Assert.StartsWith("Timed out", get.Error, StringComparison.Ordinal);
        // No response line ever arrived, so the code stays 0.
        Assert.Equal(0, get.ResponseCode);
    }

    [Fact]
    public void An_abort_finishes_the_request_at_once()
    {
        Serve(null);
        var get = HttpGet.Send(Url);

        get.Abort();

        // There is no Poll here, because Abort itself must leave the request done before it
        // returns.
        Assert.True(get.IsDone);
        Assert.True(get.IsError);
        Assert.Equal("Aborted", get.Error);
        // The pause gives the cancelled work time to wind down, which must not replace the error
        // already set.
        Thread.Sleep(100);
        Assert.Equal("Aborted", get.Error);
    }

    [Fact]
    public void A_refused_connection_is_an_error_without_a_status()
    {
        // The address is taken while the listener still runs, since its port is needed after the
        // stop.
        var url = Url;
        listener.Stop();

        var get = Poll(HttpGet.Send(url));

        Assert.True(get.IsError);
        Assert.StartsWith("Request failed", get.Error, StringComparison.Ordinal);
        Assert.Equal(0, get.ResponseCode);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/time")]
    [InlineData("/relative/path")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_requested(string url)
    {
        // The request is rejected inside Send, so it is already done without polling.
        var get = HttpGet.Send(url);

        Assert.True(get.IsDone);
        Assert.True(get.IsError);
        Assert.Equal("Only http and https addresses can be requested.", get.Error);
    }
}
