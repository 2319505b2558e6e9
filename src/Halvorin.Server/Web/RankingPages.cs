/*
 * Renders the public ranking pages from the ranking store, the player store and the texts, one
 * HTML string per request. ListsAsync turns the query string into a list, a page and an optional
 * search, then writes the tabs, the search results, the table and the pager in that order.
 * PlayerAsync gathers one player's profile, duel record and place in each list. Store failures are
 * not caught here: WebFace.PageAsync turns an exception into Unavailable and a null page into
 * NoPlayer. The fields are set once and requests share no other state.
 */
using System.Globalization;
using System.Text;
using Halvorin.Server.Players;
using Halvorin.Server.Rankings;
using Microsoft.AspNetCore.Http;
using static Halvorin.Server.Web.Html;

namespace Halvorin.Server.Web;

/// <summary>The public pages: the four lists with paging and a name search, and a player's page with their fighter.</summary>
public sealed class RankingPages
{
    /// <summary>
    /// Sets both the rows asked from the store and the page count, so the two always agree.
    /// </summary>
    public const int PageSize = 50;
    public const int SearchResults = 20;
    public const string PlayersPath = "/players/";
    public const string CardFile = "card.png";

    private readonly IRankingStore store;
    private readonly IPlayerStore players;
    private readonly TimeProvider clock;
    private readonly WebText text;

    public RankingPages(IRankingStore store, IPlayerStore players, TimeProvider clock, WebText text)
    {
        this.store = store;
        this.players = players;
        this.clock = clock;
        this.text = text;
    }

    /// <summary>
    /// The id is escaped so that a character such as a slash stays within its path segment. The
    /// language is an index into WebText.Codes and must be a valid one; the address carries the
    /// code.
    /// </summary>
    public static string PlayerUrl(string id, int language) => Url(PlayersPath + Uri.EscapeDataString(id), (PageLanguage.Parameter, WebText.Codes[language]));

    /// <summary>
    /// The version comes from the same FighterCards.VersionOf that WebFace.Card sends as the ETag.
    /// The card's route reads only the id, so "v" serves to set addresses apart for browsers that
    /// hold an earlier image.
    /// </summary>
    public static string CardUrl(string id, string loadout) =>
        Url(PlayersPath + Uri.EscapeDataString(id) + "/" + CardFile, ("v", FighterCards.VersionOf(loadout)));

    /// <summary>"/": one of the lists, a page of it, and the players found by a search.</summary>
    public async Task<string> ListsAsync(HttpRequest request, int language)
    {
        // A missing parameter arrives as an empty string, so Find has to answer with a list for
        // that too: its Board is used right away.
        var list = WebList.Find(request.Query["list"].ToString());
        // No "q" gives null, and a name that is empty after cleaning becomes null below, so from
        // here on null alone means that no search was asked.
        string? query = request.Query.TryGetValue("q", out var q) ? RankingApi.CleanName(q.ToString()) : null;
        if (query?.Length == 0)
            query = null;
        // NumberStyles.None takes digits only, so "-3", "+2", "abc" or a number too big for an int
        // all give page 1, and "0" is raised to 1.
        int page = int.TryParse(request.Query["page"], NumberStyles.None, CultureInfo.InvariantCulture, out int asked) ? Math.Max(1, asked) : 1;
        string code = WebText.Codes[language];
        // Read once, so the period shown and the countdown to its end rest on the same moment.
        var now = clock.GetUtcNow();
        long period = RankingPeriods.Current(list.Board, now);

        // Asked with no player and a count of 0, as only the total is wanted here.
        int total = (await store.AroundAsync(list.Board, period, null, 0).ConfigureAwait(false)).TotalCount;
        // Rounds up: 101 players give (101 + 49) / 50 = 3 pages and 50 give 1. An empty list still
        // counts as one page, so the clamp below never yields page 0.
        int pages = Math.Max(1, (total + PageSize - 1) / PageSize);
        // A page past the end shows the last one. This has to come before the multiplication
        // below, which a huge page number from the address could overflow.
        page = Math.Min(page, pages);
        // Places start at 1, so page 3 begins at place 101. The total and the rows come from
        // separate calls and the list may change in between, so the rows can be empty even when
        // the total wasn't.
        var window = await store.PageAsync(list.Board, period, (page - 1) * PageSize + 1, PageSize).ConfigureAwait(false);

        var body = new StringBuilder(16_384);
        body.Append("<h1>").Append(E(text.Get(language, "rankings"))).Append("</h1>\n<p class=\"lead\">")
            .Append(E(text.Get(language, "listsIntro"))).Append("</p>\n");

        body.Append("<section class=\"panel\">\n<nav class=\"tabs\">");
        // The tabs carry only the list and the language: switching lists starts at the first page
        // and drops the search.
        foreach (var other in WebList.All)
        {
            body.Append("<a href=\"").Append(E(Url("/", ("list", other.Slug), (PageLanguage.Parameter, code)))).Append('"')
                .Append(other == list ? " aria-current=\"page\"" : "").Append('>').Append(E(text.Get(language, other.TitleId))).Append("</a>");
        }
        body.Append("</nav>\n<div class=\"meta\">");
        if (RankingPeriods.HasPeriods(list.Board))
        {
            // The current period ends where the next one starts, which gives the countdown its
            // target.
            var next = RankingPeriods.Start(list.Board, period + 1);
            // Any board with periods other than DailySurvival is described as weekly. The day and
            // hour are fixed text while the countdown comes from RankingPeriods.Start, so a
            // changed boundary has to be changed in both places.
            string when = list.Board == RankingBoard.DailySurvival
                ? text.Get(language, "dailyReset") + " 07:00 UTC"
                : text.Get(language, "weeklyReset") + " " + text.Get(language, "sunday") + " 07:00 UTC";
            body.Append("<span>").Append(E(when)).Append("</span><span><strong>")
                .Append(E(text.Format(language, "resetsIn", text.Duration(language, next - now)))).Append("</strong></span>");
        }
        else
        {
            body.Append("<span>").Append(E(text.Get(language, "allTimeNote"))).Append("</span>");
        }
        body.Append("<span>").Append(E(text.Count(language, "players", total))).Append("</span></div>\n");
        // A GET form replaces the query string, so the list and the language travel as hidden
        // fields. The page is left out on purpose of the same rule: the list below a search starts
        // at page 1.
        body.Append("<form class=\"search\" method=\"get\" action=\"/\" role=\"search\">")
            .Append("<label for=\"q\">").Append(E(text.Get(language, "searchLabel"))).Append("</label>")
            .Append("<input type=\"hidden\" name=\"list\" value=\"").Append(E(list.Slug)).Append("\">")
            .Append("<input type=\"hidden\" name=\"lang\" value=\"").Append(code).Append("\">")
            .Append("<input type=\"search\" id=\"q\" name=\"q\" maxlength=\"").Append(RankingApi.MaxNameLength).Append("\" value=\"")
            .Append(E(query)).Append("\" autocomplete=\"off\">")
            .Append("<button type=\"submit\">").Append(E(text.Get(language, "searchButton"))).Append("</button></form>\n</section>\n");

        // The results come above the list and show places in the list and period now open, which
        // is why both are passed on.
        if (query != null)
            await AppendSearchAsync(body, query, list, period, language).ConfigureAwait(false);

        body.Append("<section class=\"panel\" id=\"list\">\n<h2>").Append(E(text.Get(language, list.TitleId))).Append("</h2>\n");
        if (window.Rows.Count == 0)
        {
            body.Append("<p class=\"empty\">").Append(E(text.Get(language, "rankingsEmpty"))).Append("</p>\n");
        }
        else
        {
            body.Append("<table>\n<thead><tr><th class=\"num\">").Append(E(text.Get(language, "place"))).Append("</th><th>")
                .Append(E(text.Get(language, "player"))).Append("</th><th class=\"num\">").Append(E(text.Get(language, list.ValueId)))
                .Append("</th><th class=\"num wide\">").Append(E(text.Get(language, "mastery"))).Append("</th><th class=\"num wide\">")
                .Append(E(text.Get(language, "rating"))).Append("</th></tr></thead>\n<tbody>\n");
            foreach (var row in window.Rows)
            {
                // The class follows the place, not the row's position, so top1 to top3 appear only
                // where those places do and not at the head of later pages.
                body.Append("<tr").Append(row.Ranking <= 3 ? $" class=\"top{row.Ranking}\"" : "").Append("><td class=\"num place\">")
                    .Append(WebText.Number(language, row.Ranking)).Append("</td><td class=\"name\"><a href=\"")
                    .Append(E(PlayerUrl(row.PlayerId, language))).Append("\">").Append(E(NameOf(row.Name, language))).Append("</a></td><td class=\"num\">")
                    .Append(WebText.Number(language, row.Value)).Append("</td><td class=\"num wide\">").Append(WebText.Number(language, row.Mastery))
                    .Append("</td><td class=\"num wide\">").Append(WebText.Number(language, row.Rating)).Append("</td></tr>\n");
            }
            body.Append("</tbody>\n</table>\n");
            AppendPager(body, list, page, pages, language);
        }
        body.Append("</section>\n");

        string title = "Halvorin · " + text.Get(language, list.TitleId);
        // The language links keep the list, the search and any page after the first, so switching
        // language leaves the reader at the same spot.
        return Html.Page(text, language, title, body.ToString(),
            lang => Url("/", ("list", list.Slug), ("page", page > 1 ? page.ToString(CultureInfo.InvariantCulture) : null), ("q", query), (PageLanguage.Parameter, lang)),
            description: text.Get(language, "listsIntro"));
    }

    /// <summary>
    /// Writes the search panel for a cleaned, non-empty query. Each player found costs one more
    /// store lookup for the place, made one after another, so raising SearchResults slows the page.
    /// </summary>
    private async Task AppendSearchAsync(StringBuilder body, string query, WebList list, long period, int language)
    {
        var found = await store.SearchNamesAsync(query, SearchResults).ConfigureAwait(false);
        body.Append("<section class=\"panel\" id=\"search\">\n<h2>").Append(E(text.Format(language, "searchResults", query))).Append("</h2>\n");
        if (found.Count == 0)
        {
            body.Append("<p class=\"empty\">").Append(E(text.Format(language, "noResults", query))).Append("</p>\n</section>\n");
            return;
        }
        body.Append("<table>\n<thead><tr><th>").Append(E(text.Get(language, "player"))).Append("</th><th class=\"num\">")
            .Append(E(text.Get(language, "place"))).Append("</th><th class=\"num wide\">").Append(E(text.Get(language, "rating")))
            .Append("</th></tr></thead>\n<tbody>\n");
        foreach (var player in found)
        {
            // The name search covers players without a place in this list: for them the row is
            // null and a dash stands for the place, while the rating still comes from the search
            // result.
            var row = await store.FindAsync(list.Board, period, player.PlayerId).ConfigureAwait(false);
            body.Append("<tr><td class=\"name\"><a href=\"").Append(E(PlayerUrl(player.PlayerId, language))).Append("\">")
                .Append(E(NameOf(player.Name, language))).Append("</a></td><td class=\"num\">")
                .Append(row == null ? "–" : WebText.Number(language, row.Ranking)).Append("</td><td class=\"num wide\">")
                .Append(WebText.Number(language, player.Rating)).Append("</td></tr>\n");
        }
        body.Append("</tbody>\n</table>\n</section>\n");
    }

    /// <summary>
    /// Writes the links and the page form below a table that has rows. It relies on ListsAsync
    /// having brought page into 1 to pages.
    /// </summary>
    private void AppendPager(StringBuilder body, WebList list, int page, int pages, int language)
    {
        string code = WebText.Codes[language];
        // The fragment matches the id of the list's section, so a new page opens at the table and
        // not at the top. The search isn't carried along.
        string PageUrl(int p) => Url("/", ("list", list.Slug), ("page", p.ToString(CultureInfo.InvariantCulture)), (PageLanguage.Parameter, code)) + "#list";
        // A step that leads nowhere becomes plain text, so an out-of-range target is never linked:
        // on page 1 "previous" is called with 0 and writes only its label.
        void Step(string id, int target, bool enabled, string rel)
        {
            if (enabled)
                body.Append("<a rel=\"").Append(rel).Append("\" href=\"").Append(E(PageUrl(target))).Append("\">").Append(E(text.Get(language, id))).Append("</a>");
            else
                body.Append("<span class=\"off\">").Append(E(text.Get(language, id))).Append("</span>");
        }
        body.Append("<nav class=\"pager\"><div class=\"links\">");
        Step("first", 1, page > 1, "first");
        Step("previous", page - 1, page > 1, "prev");
        Step("next", page + 1, page < pages, "next");
        body.Append("</div><span>").Append(E(text.Format(language, "pageOf", WebText.Number(language, page), WebText.Number(language, pages))))
            .Append("</span>");
        // With a single page there is nothing to jump to. The input's min and max only guide the
        // browser; ListsAsync limits the number again when it arrives.
        if (pages > 1)
        {
            body.Append("<form method=\"get\" action=\"/#list\"><input type=\"hidden\" name=\"list\" value=\"").Append(E(list.Slug))
                .Append("\"><input type=\"hidden\" name=\"lang\" value=\"").Append(code).Append("\"><label><span class=\"muted\">")
                .Append(E(text.Get(language, "goToPage"))).Append("</span> <input type=\"number\" name=\"page\" min=\"1\" max=\"")
                .Append(pages).Append("\" value=\"").Append(page).Append("\"></label><button type=\"submit\">")
                .Append(E(text.Get(language, "go"))).Append("</button></form>");
        }
        body.Append("</nav>\n");
    }

    /// <summary>"/players/ID": the fighter, rating, mastery, duel record and places; null when there is no such player.</summary>
    public async Task<string?> PlayerAsync(HttpRequest request, string id, int language)
    {
        // The id's form is checked first, so a malformed one never reaches the store. Null for
        // either reason makes WebFace answer with NoPlayer and 404.
        if (!RankingApi.ValidId(id) || await store.FindPlayerAsync(id).ConfigureAwait(false) is not { } profile)
            return null;
        var now = clock.GetUtcNow();
        // The duel record lives in the other store and may be missing for a player the rankings
        // know; that reads as no duels, the same as a record with none.
        var record = await players.FindAsync(id).ConfigureAwait(false);
        string name = NameOf(profile.Name, language);
        string code = WebText.Codes[language];

        var body = new StringBuilder(8192);
        body.Append("<p><a href=\"").Append(E(Url("/", (PageLanguage.Parameter, code)))).Append("\">← ")
            .Append(E(text.Get(language, "allRankings"))).Append("</a></p>\n<h1>").Append(E(name)).Append("</h1>\n");
        body.Append("<div class=\"player\">\n<section class=\"panel card\"><img src=\"").Append(E(CardUrl(id, profile.Loadout)))
            .Append("\" width=\"1200\" height=\"630\" alt=\"").Append(E(text.Format(language, "fighterAlt", name))).Append("\"></section>\n");
        body.Append("<section class=\"panel\">\n<dl class=\"stats\"><div class=\"stat\"><dt>").Append(E(text.Get(language, "rating")))
            .Append("</dt><dd>").Append(WebText.Number(language, profile.Rating)).Append("</dd></div><div class=\"stat\"><dt>")
            .Append(E(text.Get(language, "mastery"))).Append("</dt><dd>").Append(WebText.Number(language, profile.Mastery)).Append("</dd></div></dl>\n");
        body.Append("<h2>").Append(E(text.Get(language, "duelRecord"))).Append("</h2>\n<p>");
        if (record == null || record.Duels == 0)
        {
            body.Append(E(text.Get(language, "noDuels")));
        }
        else
        {
            body.Append(E(text.Count(language, "winCount", record.Wins))).Append(" · ").Append(E(text.Count(language, "lossCount", record.Losses)))
                .Append(" · ").Append(E(text.Count(language, "drawCount", record.Draws)));
        }
        body.Append("</p>\n</section>\n</div>\n");

        body.Append("<section class=\"panel\">\n<h2>").Append(E(text.Get(language, "rankings"))).Append("</h2>\n<ul class=\"places\">\n");
        // Each list costs one lookup, and a second for the total when the player has a place in
        // it. The period is worked out per list, as boards differ in theirs.
        foreach (var list in WebList.All)
        {
            long period = RankingPeriods.Current(list.Board, now);
            var row = await store.FindAsync(list.Board, period, id).ConfigureAwait(false);
            body.Append("<li><a href=\"").Append(E(Url("/", ("list", list.Slug), (PageLanguage.Parameter, code)))).Append("\">")
                .Append(E(text.Get(language, list.TitleId))).Append("</a><span>");
            if (row == null)
            {
                body.Append("<span class=\"muted\">").Append(E(text.Get(language, "notPlaced"))).Append("</span>");
            }
            else
            {
                int total = (await store.AroundAsync(list.Board, period, null, 0).ConfigureAwait(false)).TotalCount;
                // Rounds up, so place 7 of 250 is 2.8 and shows as top 3 percent, and 1 of 1000
                // shows as 1, not 0. The place and the total are read separately: Max avoids
                // dividing by zero and Clamp holds the result at 100 should the total have come
                // out smaller than the place.
                int percent = Math.Clamp((int)Math.Ceiling(row.Ranking * 100.0 / Math.Max(1, total)), 1, 100);
                body.Append(E(text.Format(language, "placeOf", WebText.Number(language, row.Ranking), WebText.Number(language, total))))
                    .Append(" · ").Append(E(text.Get(language, list.ValueId))).Append(' ').Append(WebText.Number(language, row.Value))
                    .Append(" <span class=\"badge\">").Append(E(text.Format(language, "topPercent", percent))).Append("</span>");
            }
            body.Append("</span></li>\n");
        }
        body.Append("</ul>\n</section>\n");

        // The preview image needs a full address, since whoever shows the shared link reads it
        // outside this page; scheme and host are those of the request.
        string origin = request.Scheme + "://" + request.Host.Value;
        // Html.Page hands over a language code while PlayerUrl wants an index, so the code is
        // turned back first.
        return Html.Page(text, language, text.Format(language, "shareTitle", name), body.ToString(),
            lang => PlayerUrl(id, WebText.IndexOf(lang)),
            description: text.Format(language, "shareText", WebText.Number(language, profile.Rating), WebText.Number(language, profile.Mastery)),
            imageUrl: origin + CardUrl(id, profile.Loadout));
    }

    /// <summary>The page for an address that names no player.</summary>
    public string NoPlayer(int language) =>
        Html.Page(text, language, "Halvorin · " + text.Get(language, "player"),
            "<section class=\"panel\"><p>" + E(text.Get(language, "playerNotFound")) + "</p><p><a href=\"" +
            E(Url("/", (PageLanguage.Parameter, WebText.Codes[language]))) + "\">" + E(text.Get(language, "allRankings")) + "</a></p></section>\n",
            lang => Url("/", (PageLanguage.Parameter, lang)));

    /// <summary>The page shown when the store does not answer.</summary>
    public string Unavailable(int language) =>
        Html.Page(text, language, "Halvorin", "<section class=\"panel\"><p>" + E(text.Get(language, "unavailable")) + "</p></section>\n",
            lang => Url("/", (PageLanguage.Parameter, lang)));

    /// <summary>
    /// An empty name would leave a link without any text to click, so it gets a label in the page's
    /// language.
    /// </summary>
    private string NameOf(string name, int language) => name.Length == 0 ? text.Get(language, "unnamed") : name;
}
