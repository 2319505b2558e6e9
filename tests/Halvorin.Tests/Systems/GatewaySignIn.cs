using System.Net;
using System.Text.Json;

namespace Halvorin.Tests.Systems;

/// <summary>A player's sign-in through a server process's rankings port, as the game's HTTP side makes it.</summary>
public static class GatewaySignIn
{
    /// <summary>The secret issued (a new player) or brought, or not accepted; a refused connection counts as not accepted.</summary>
    public static async Task<(bool Accepted, string? Secret)> TryAsync(HttpClient http, int httpPort, string userId, string? secret)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{httpPort}/rankings/auth?user={userId}&name=K");
        if (secret is not null)
            request.Headers.Add(Halvorin.Net.ServiceNames.SecretHeader, secret);
        try
        {
            using var reply = await http.SendAsync(request);
            if (reply.StatusCode != HttpStatusCode.OK)
                return (false, null);
            var body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
            return (true, body.TryGetProperty("secret", out var s) ? s.GetString() : secret);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (false, null);
        }
    }
}
