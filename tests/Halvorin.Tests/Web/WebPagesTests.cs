/*
 * Requests the server's pages over plain HTTP and checks the raw answers: escaping, language,
 * paging, search, player pages, cards, operator access and monitoring. One WebFixture serves the
 * whole class, so the expected places and totals follow from the data it stores. The client
 * neither follows redirects nor keeps cookies, so tests see each answer as sent and pass cookies
 * on themselves.
 */
using System.Net;
using System.Text.RegularExpressions;
using Halvorin.Server.Web;

namespace Halvorin.Tests.Web;

public class WebPagesTests : IClassFixture<WebFixture>
{
    private readonly WebFixture web;

    public WebPagesTests(WebFixture web) => this.web = web;

    /// <summary>
    /// Reaches the hostile names through lists, searches and their own pages. The last entry is a
    /// search that matches nobody, so there only the echoed query can do harm.
    /// </summary>
    public static TheoryData<string> HostilePages() => new()
    {
        "/?list=daily", "/?list=weekly", "/?q=%3Cscr", "/?q=%22%3E%3Cimg", "/?q=Tom", "/players/hostile-script", "/players/hostile-image",
        "/players/hostile-amp", "/?q=%3Cscript%3Ealert(1)%3C%2Fscript%3E",
    };

    [Theory]
    [MemberData(nameof(HostilePages))]
    public async Task NamesAndSearchesAreShownAsTextNeverAsMarkup(string path)
    {
        var (status, html) = await web.Get(path);
        Assert.Equal(HttpStatusCode.OK, status);
        foreach (var (_, name) in WebFixture.Hostile)
            Assert.DoesNotContain(name, html);
        // These checks cover the whole page, so the page's own markup may not use a script element
        // or a plain b element either.
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img src=x", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<b>", html);
        // What the player named themselves is still there to read.
        Assert.Matches("&lt;script&gt;|&lt;img|Tom &amp; Jerry|&lt;scr", html);
    }

    /// <summary>
    /// A language chosen in the address beats the header. Within the header the highest q wins, not
    /// the order: in "de;q=0.2, tr;q=0.9" it is Turkish. Languages without a translation are passed
    /// over, so "fr-FR" gives way to Turkish at 0.8, and if nothing fits, English is used.
    /// </summary>
    [Theory]
    [InlineData(null, null, "en", "Daily survival")]
    [InlineData("de-DE,de;q=0.9,en;q=0.5", null, "de", "Tägliches Überleben")]
    [InlineData("fr-FR, tr;q=0.8, de;q=0.7", null, "tr", "Günlük hayatta kalma")]
    [InlineData("de;q=0.2, tr;q=0.9", null, "tr", "Günlük hayatta kalma")]
    [InlineData("de", "en", "en", "Daily survival")]
    [InlineData("en", "de", "de", "Tägliches Überleben")]
    [InlineData("ja", "xx", "en", "Daily survival")]
    public async Task TheLanguageFollowsTheSwitchThenTheBrowser(string? acceptLanguage, string? chosen, string expected, string title)
    {
        var (_, html) = await web.Get(chosen == null ? "/" : "/?lang=" + chosen, acceptLanguage);
        Assert.Contains($"<html lang=\"{expected}\">", html);
        Assert.Contains($"<h2>{title}</h2>", html);
        // The switch offers the other two, each keeping the list shown.
        foreach (var code in WebText.Codes)
            Assert.Contains($"href=\"/?list=daily&amp;lang={code}\"", html);
    }

    [Fact]
    public async Task AListIsPagedByFiftyPlaces()
    {
        int total = WebFixture.Ordinary + WebFixture.Hostile.Length;
        var (_, first) = await web.Get("/?list=daily&lang=en");
        var (_, second) = await web.Get("/?list=daily&page=2&lang=en");
        var (_, beyond) = await web.Get("/?list=daily&page=999&lang=en");
        Assert.Equal(1, FirstPlace(first));
        Assert.Equal(51, FirstPlace(second));
        // A page number past the end shows the last page: 123 entries make three pages, and the
        // third starts at 101.
        Assert.Equal(101, FirstPlace(beyond));
        // Rounds up in whole numbers: (123 + 49) / 50 is 3.
        Assert.Contains($"Page 2 of {(total + 49) / 50}", second);
        Assert.Contains("rel=\"next\"", first);
        Assert.DoesNotContain("rel=\"next\"", beyond);
        // Place 51 on page 2 is the 48th ordinary fighter (the three hostile names score best).
        Assert.Contains(">Fighter 047</a>", second);
    }

    /// <summary>
    /// Reads the number in the first place cell, without its thousands commas. A page with no such
    /// cell makes int.Parse throw, which fails the test.
    /// </summary>
    private static int FirstPlace(string html) =>
        int.Parse(Regex.Match(html, "<td class=\"num place\">([0-9,]+)</td>").Groups[1].Value.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The lower-case query shows that case is ignored. As SQL wildcards "%" would match everyone
    /// and "Fighter_0" would match "Fighter 000"; taken as text they match nobody.
    /// </summary>
    [Theory]
    [InlineData("fighter 11", new[] { "Fighter 110", "Fighter 119" }, new[] { "Fighter 011", "Fighter 012" })]
    [InlineData("%", new string[0], new[] { "Fighter 000" })]
    [InlineData("Fighter_0", new string[0], new[] { "Fighter 000" })]
    public async Task ASearchFindsNamesByTheirBeginningAndTakesWildcardsAsText(string query, string[] found, string[] notFound)
    {
        var (_, html) = await web.Get("/?lang=en&q=" + Uri.EscapeDataString(query));
        // Cuts out the part between the search results and the list, which must come in that
        // order. The list below shows Fighter 000 to 046 on its first page, so searching the whole
        // page would find names that the search itself did not.
        var section = html[html.IndexOf("id=\"search\"", StringComparison.Ordinal)..html.IndexOf("id=\"list\"", StringComparison.Ordinal)];
        foreach (var name in found)
            Assert.Contains($">{name}</a>", section);
        foreach (var name in notFound)
            Assert.DoesNotContain($">{name}</a>", section);
        if (found.Length == 0)
            Assert.Contains("No player’s name begins with", section);
    }

    [Fact]
    public async Task APlayersPageShowsPlacesRecordAndACardForTheLinkPreview()
    {
        var (status, html) = await web.Get("/players/" + WebFixture.DuelistId + "?lang=de");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("<h1>Duelist</h1>", html);
        Assert.Contains("1 Sieg · 1 Niederlage · 0 Unentschieden", html);
        // The fixture gives the duelist no survival score, so those lists have no place to show.
        Assert.Contains("Noch nicht auf dieser Liste", html);
        // Five players have weekly duels: three hostile names, the long name and the duelist.
        Assert.Matches("Platz [0-9]+ von 5", html);
        var image = Regex.Match(html, "<meta property=\"og:image\" content=\"([^\"]+)\"").Groups[1].Value;
        // The preview needs an absolute address, while the img element below uses a path. The
        // value is decoded first because it was escaped for the attribute.
        Assert.StartsWith(web.BaseUrl + "/players/duelist/card.png?v=", WebUtility.HtmlDecode(image));
        Assert.Contains("<img src=\"/players/duelist/card.png?v=", html);

        var (missing, _) = await web.Get("/players/nobody-here");
        Assert.Equal(HttpStatusCode.NotFound, missing);
        // An id made of markup characters gets the same 404 as an unknown one.
        var (bad, _) = await web.Get("/players/%3Cscript%3E");
        Assert.Equal(HttpStatusCode.NotFound, bad);
    }

    [Fact]
    public async Task TheCardIsAPngPaintedOncePerLoadout()
    {
        var cards = web.Services.Find<Halvorin.Server.Rankings.RankingService>()!.Web!.Cards!;
        using var first = await web.Http.GetAsync("/players/fighter-3/card.png");
        // Read after the first card, because an earlier test may already have had this loadout
        // painted. Only the second request must leave the count unchanged.
        int painted = cards.Painted;
        using var second = await web.Http.GetAsync("/players/fighter-4/card.png");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("image/png", first.Content.Headers.ContentType?.MediaType);
        var bytes = await second.Content.ReadAsByteArrayAsync();
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // Two players in the same clothes share one painting.
        Assert.Equal(painted, cards.Painted);
        // The tag depends on the picture and not on the player, so both addresses share it.
        Assert.Equal(first.Headers.ETag, second.Headers.ETag);
        using var again = new HttpRequestMessage(HttpMethod.Get, "/players/fighter-3/card.png");
        // Sending the tag back asks for the card only if it has changed, so the server answers
        // 304.
        again.Headers.TryAddWithoutValidation("If-None-Match", first.Headers.ETag!.Tag);
        using var notModified = await web.Http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
    }

    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("not-the-operator-token-at-all", HttpStatusCode.Unauthorized)]
    [InlineData("", HttpStatusCode.Unauthorized)]
    [InlineData(WebFixture.Token, HttpStatusCode.OK)]
    public async Task TheOperatorsPageNeedsTheToken(string? bearer, HttpStatusCode expected)
    {
        var (status, html) = await web.Get(OpsPage.Path, bearer: bearer);
        Assert.Equal(expected, status);
        // Holds in both directions: the marker appears with a 200 and is absent from a refusal.
        Assert.Equal(expected == HttpStatusCode.OK, html.Contains("id=\"signed-in\"", StringComparison.Ordinal));
        // Only the signed-in page is searched for the refresh tag; for refused rows the tag is
        // compared with itself and passes.
        Assert.Contains("http-equiv=\"refresh\"", expected == HttpStatusCode.OK ? html : "http-equiv=\"refresh\"");
        Assert.DoesNotContain(WebFixture.Token, html);
        // The log is shared by the class, so this also covers lines written by tests that ran
        // before.
        Assert.DoesNotContain(web.Lines.Lines, line => line.Contains(WebFixture.Token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task SigningInWithTheFormKeepsASessionCookieThatIsNotTheToken()
    {
        async Task<HttpResponseMessage> Post(string token) =>
            await web.Http.PostAsync(OpsPage.Path, new FormUrlEncodedContent([new(OpsPage.TokenField, token)]));
        using var wrong = await Post("a-wrong-token-of-some-length");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Contains("id=\"wrong\"", await wrong.Content.ReadAsStringAsync());
        using var right = await Post(WebFixture.Token);
        // Visible only because the client does not follow redirects.
        Assert.Equal(HttpStatusCode.Redirect, right.StatusCode);
        var cookie = right.Headers.GetValues("Set-Cookie").Single();
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(WebFixture.Token, cookie);
        using var page = new HttpRequestMessage(HttpMethod.Get, OpsPage.Path);
        // Keeps the name and value before the first semicolon; attributes such as HttpOnly are for
        // the browser and are not sent back.
        page.Headers.TryAddWithoutValidation("Cookie", cookie.Split(';')[0]);
        using var shown = await web.Http.SendAsync(page);
        Assert.Equal(HttpStatusCode.OK, shown.StatusCode);
        Assert.Contains("id=\"duels-hour\"", await shown.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task MetricsHealthAndReadinessAnswer()
    {
        // One page is served first, so that a request has been timed before the duration metric is
        // looked for.
        await web.Get("/?list=weekly");
        var (metricsStatus, metrics) = await web.Get(WebFace.MetricsPath);
        Assert.Equal(HttpStatusCode.OK, metricsStatus);
        // The last entry includes its value: the ranking store check must report 1 under the meter
        // name of this very server.
        foreach (var name in new[] { "halvorin_players_signed_in", "halvorin_players_searching", "halvorin_duels_running", "http_server_request_duration_seconds",
                     "halvorin_check{otel_scope_name=\"" + web.Services.Context.Metrics.MeterName + "\",check=\"ranking store\"} 1" })
            Assert.Contains(name, metrics);
        var (health, ok) = await web.Get(WebFace.HealthPath);
        Assert.Equal((HttpStatusCode.OK, "ok\n"), (health, ok));
        var (ready, lines) = await web.Get(WebFace.ReadyPath);
        Assert.Equal(HttpStatusCode.OK, ready);
        foreach (var check in new[] { "player store: ok", "ranking store: ok", "room service: ok", "matchmaking: ok" })
            Assert.Contains(check, lines);
    }
}
