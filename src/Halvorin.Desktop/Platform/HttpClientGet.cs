/*
 * Sends GET and POST requests and hands the outcome back as an HttpGetResult, so callers test a
 * result where they would otherwise catch network exceptions. GetAsync and PostAsync only choose
 * the method and body; SendAsync builds the request, awaits the reply and maps it. The client,
 * with its timeout and size limit, is shared by the calls and lives until Dispose.
 */
using System.Net.Http;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop.Platform;

/// <summary>GET through one shared <see cref="HttpClient"/>; a request that takes longer than the timeout fails.</summary>
public sealed class HttpClientGet : IHttpGet, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Replies beyond this size are not read: no list the game shows comes near it.</summary>
    public const int MaxReplyBytes = 1 << 20;

    private readonly HttpClient client;

    public HttpClientGet(TimeSpan? timeout = null)
    {
        client = new HttpClient { Timeout = timeout ?? DefaultTimeout, MaxResponseContentBufferSize = MaxReplyBytes };
    }

    public Task<HttpGetResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, url, headers, null, cancel);

    public Task<HttpGetResult> PostAsync(string url, IReadOnlyDictionary<string, string>? headers, byte[] body, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, url, headers, body, cancel);

    private async Task<HttpGetResult> SendAsync(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers, byte[]? body,
        CancellationToken cancel)
    {
        try
        {
            // Built inside the try because a malformed url throws UriFormatException here, which
            // then becomes a Failure.
            using var request = new HttpRequestMessage(method, url);
            if (body != null)
            {
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
            }
            if (headers != null)
            {
                // The returned bool is ignored, so a name that request headers refuse, such as
                // Content-Type, is dropped without an error.
                foreach (var (key, value) in headers)
                    request.Headers.TryAddWithoutValidation(key, value);
            }
            // The whole body is buffered before this returns, so the timeout and MaxReplyBytes
            // cover it too; a larger reply throws HttpRequestException.
            using var response = await client.SendAsync(request, cancel).ConfigureAwait(false);
            string reply = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            // A 404 with the body "no list" gives the failure text "404 no list".
            return response.IsSuccessStatusCode
                ? HttpGetResult.Success(reply)
                : HttpGetResult.Failure($"{(int)response.StatusCode} {Short(reply)}");
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return HttpGetResult.Failure(ex is TaskCanceledException ? "timed out" : ex.Message);
        }
    }

    private static string Short(string body) => body.Length > 80 ? body[..80] : body;

    public void Dispose() => client.Dispose();
}
