/*
 * HttpClientGet is run against real loopback sockets to show that a bad reply, a time-out or a
 * refused connection comes back as a result with Succeeded false and an error text. Serve starts a
 * listener that handles one connection and writes a raw reply, or stays silent when the reply is
 * null.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Halvorin.Desktop.Platform;

namespace Halvorin.Tests.Rankings;

public sealed class HttpClientGetTests
{
    /// <summary>A one-connection server on loopback that answers as told (or never); the caller stops it.</summary>
    private static (string Url, TcpListener Listener) Serve(string? reply)
    {
        // Port 0 lets the system pick a free port, which is known only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buffer = new byte[4096];
                // The request is read before replying, so that the connection is not closed with
                // unread input, which can reset it and lose the reply.
                _ = await stream.ReadAsync(buffer);
                // Three seconds of silence outlast the client's 500 ms limit, so the client is the
                // one to give up.
                if (reply == null)
                    await Task.Delay(3000);
                else
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
            }
            catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
            {
                // The client gave up first (a busy machine can start this server after the client's time-out).
            }
        });
        return ($"http://127.0.0.1:{port}/rankings/daily", listener);
    }

    [Theory]
    [InlineData(null, false, "timed out")]
    [InlineData("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 4\r\nConnection: close\r\n\r\noops", false, "500 oops")]
    [InlineData("HTTP/1.1 403 Forbidden\r\nContent-Length: 6\r\nConnection: close\r\n\r\nsecret", false, "403 secret")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\n[]", true, "")]
    [InlineData("this is not http at all\r\n\r\n", false, null)]
    public async Task A_slow_failing_or_garbled_service_becomes_a_failure_and_never_an_exception(string? reply, bool succeeds, string? error)
    {
        var (url, listener) = Serve(reply);
        // Short only where the server never answers: a busy machine must not turn a reply into a time-out.
        using var http = new HttpClientGet(reply == null ? TimeSpan.FromMilliseconds(500) : TimeSpan.FromSeconds(20));
        var result = await http.GetAsync(url, new Dictionary<string, string> { ["X-Halvorin-Secret"] = "s" }, CancellationToken.None);
        listener.Stop();
        // An HTTP error is reported as status code and body, such as "500 oops". A null expected
        // error means that only a non-empty text is required, since the wording for a garbled
        // reply comes from the platform.
        Assert.Equal(succeeds, result.Succeeded);
        if (succeeds)
            Assert.Equal("[]", result.Body);
        else if (error != null)
            Assert.Equal(error, result.Error);
        else
            Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Fact]
    public async Task Nobody_listening_is_a_failure()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Stopping the listener releases a port that was just free, so the connection finds nobody
        // there.
        listener.Stop();
        using var http = new HttpClientGet(TimeSpan.FromSeconds(2));
        var result = await http.GetAsync($"http://127.0.0.1:{port}/", null, CancellationToken.None);
        Assert.False(result.Succeeded);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }
}
