/*
 * Builds the operator's pages as HTML strings: the figures, the sign-in form and the notice that
 * the page is off. WebFace.Ops decides which one a request gets and supplies the snapshot, the
 * check results and the cluster status, so nothing here reads a service, checks a token or keeps
 * state. Figures fills one StringBuilder from top to bottom through Stat and Reasons, then hands
 * it to Html.Page. All three pages pass language 0 and no language links.
 */
using System.Globalization;
using System.Text;
using Halvorin.Server.Monitoring;
using static Halvorin.Server.Web.Html;

namespace Halvorin.Server.Web;

/// <summary>The operator's page: the host's figures, its checks and its cluster, refreshing itself.</summary>
public static class OpsPage
{
    /// <summary>
    /// Serves as the route, the sign-in form's action and the cookie's path, so the three move
    /// together when it changes.
    /// </summary>
    public const string Path = "/ops";
    public const string CookieName = "halvorin_ops";
    /// <summary>
    /// The form's input has this name and WebFace.OpsSignIn reads the posted token by it.
    /// </summary>
    public const string TokenField = "token";
    public const int RefreshSeconds = 5;

    public static string Figures(MetricsSnapshot m, IReadOnlyList<(string Name, bool Ok, string? Fault)> checks, ClusterStatus? cluster,
        TimeSpan uptime, WebText text)
    {
        // Two decimals below 10, one from there on: 3.14159 gives 3.14 and 42.37 gives 42.4. The
        // invariant culture keeps the point whatever the host's locale.
        static string F(double v) => v.ToString(v < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture);
        // Below one millisecond the value turns to whole microseconds: 0.25 gives 250 µs, while
        // 12.34 gives 12.3 ms.
        static string Ms(double ms) => ms < 1 ? (ms * 1000).ToString("0", CultureInfo.InvariantCulture) + " µs" : F(ms) + " ms";
        var body = new StringBuilder(4096);
        body.Append("<h1>Operator</h1>\n<p class=\"lead\">Up ").Append(E(Uptime(uptime))).Append(" · refreshes every ")
            .Append(RefreshSeconds).Append(" s</p>\n<dl class=\"ops-grid\">");
        // Appends to the captured body, so the order of calls is the order on the page. The id is
        // written as given, without E, so it has to stay a plain literal.
        void Stat(string label, string value, string id) =>
            body.Append("<div class=\"stat\" id=\"").Append(id).Append("\"><dt>").Append(E(label)).Append("</dt><dd>").Append(E(value)).Append("</dd></div>");
        Stat("Signed in", m.SignedIn.ToString(CultureInfo.InvariantCulture), "signed-in");
        Stat("Searching", m.Searching.ToString(CultureInfo.InvariantCulture), "searching");
        Stat("In duels", m.InDuels.ToString(CultureInfo.InvariantCulture), "in-duels");
        Stat("Duels running", m.DuelsRunning.ToString(CultureInfo.InvariantCulture), "duels-running");
        Stat("Duels finished, last hour", m.DuelsLastHour.ToString(CultureInfo.InvariantCulture), "duels-hour");
        Stat("Sign-ins per second", F(m.SignInsPerSecond), "sign-ins");
        // Without samples a percentile means nothing, so a dash stands there instead of a zero
        // that would read as a very fast relay.
        Stat("Relay p50", m.RelaySamples == 0 ? "–" : Ms(m.RelayP50Ms), "relay-p50");
        Stat("Relay p99", m.RelaySamples == 0 ? "–" : Ms(m.RelayP99Ms), "relay-p99");
        body.Append("</dl>\n<p class=\"muted\">Relay: the room service's time from a call's arrival to passing it on, over about the last minute (")
            .Append(m.RelaySamples.ToString(CultureInfo.InvariantCulture)).Append(" calls).</p>\n");

        body.Append("<div class=\"player\">\n");
        Reasons(body, "Refusals by reason", m.Refusals, "refusals");
        Reasons(body, "Dropped messages by reason", m.Drops, "drops");
        body.Append("</div>\n<section class=\"panel\" id=\"status\">\n<h2>Store and cluster</h2>\n<ul class=\"places\">\n");
        foreach (var (name, ok, fault) in checks)
        {
            // The fault is added only when the check gave one; otherwise the line ends at "not
            // answering".
            body.Append("<li><span>").Append(E(name)).Append("</span><span class=\"").Append(ok ? "ok" : "bad").Append("\">")
                .Append(ok ? "answers" : E("not answering" + (fault == null ? "" : ": " + fault))).Append("</span></li>\n");
        }
        // Running without a cluster is a normal setup, so null is styled as ok and gets its own
        // wording.
        body.Append("<li><span>cluster</span><span class=\"").Append(cluster == null || cluster.Healthy ? "ok" : "bad").Append("\">")
            .Append(E(cluster?.Description ?? "none: this host keeps its players and rooms to itself")).Append("</span></li>\n</ul>\n</section>\n")
            .Append("<p class=\"muted\">The same figures for monitoring: <a href=\"/metrics\">/metrics</a> (Prometheus text).</p>\n");
        return Html.Page(text, 0, "Halvorin · operator", body.ToString(), null, refreshSeconds: RefreshSeconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes one panel, rows in the order given. Both ways out close the section themselves, so
    /// the caller must not.
    /// </summary>
    private static void Reasons(StringBuilder body, string title, IReadOnlyList<(string Reason, long Count)> counts, string id)
    {
        body.Append("<section class=\"panel\" id=\"").Append(id).Append("\">\n<h2>").Append(E(title)).Append("</h2>\n");
        if (counts.Count == 0)
        {
            body.Append("<p class=\"empty\">None since the start.</p>\n</section>\n");
            return;
        }
        body.Append("<table><tbody>\n");
        foreach (var (reason, count) in counts)
            body.Append("<tr><td>").Append(E(reason)).Append("</td><td class=\"num\">").Append(count.ToString(CultureInfo.InvariantCulture)).Append("</td></tr>\n");
        body.Append("</tbody></table>\n</section>\n");
    }

    /// <summary>The sign-in form, shown without a valid token (<paramref name="wrong"/> after a wrong one).</summary>
    public static string SignIn(WebText text, bool wrong) =>
        Html.Page(text, 0, "Halvorin · operator", """
            <section class="panel"><h1>Operator</h1>
            <p class="lead">This page needs the operator's token from the server's settings.</p>
            """ + (wrong ? "<p class=\"bad\" id=\"wrong\">That token is not the one set on this server.</p>\n" : "") + $"""
            <form class="search" method="post" action="{Path}"><label for="token">Token</label>
            <input type="password" id="token" name="{TokenField}" autocomplete="current-password" required>
            <button type="submit">Open</button></form></section>

            """, null);

    /// <summary>
    /// This raw string isn't interpolated: the variable's name and the limits 16 and 512 are typed
    /// out and have to be kept in step with OperatorToken's constants.
    /// </summary>
    public static string Off(WebText text) =>
        Html.Page(text, 0, "Halvorin · operator", """
            <section class="panel"><h1>Operator</h1>
            <p>The operator's page is off on this server: start it with <code>--ops-token-file FILE</code> or set
            <code>HALVORIN_OPS_TOKEN</code> (16 to 512 characters).</p></section>

            """, null);

    /// <summary>
    /// Parts are cut off, not rounded: 26 h 40 min shows as 1 d 2 h, and 5 h 7 min 50 s as 5 h 7
    /// min.
    /// </summary>
    private static string Uptime(TimeSpan t) => t.TotalDays >= 1
        ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalDays} d {t.Hours} h")
        : string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours} h {t.Minutes} min");
}
