using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Halvorin.Server.Web;

/// <summary>
/// Writing the pages: every outside text (a player's name, a search, an id, the host) goes through
/// <see cref="E"/>, which turns markup characters into entities and leaves the letters of every script readable.
/// </summary>
public static class Html
{
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    public static string E(string? text) => Encoder.Encode(text ?? "");

    /// <summary>An address with its query, each value escaped; null values are left out.</summary>
    public static string Url(string path, params (string Key, string? Value)[] query)
    {
        var url = new StringBuilder(path);
        char separator = '?';
        foreach (var (key, value) in query)
        {
            if (value == null)
                continue;
            url.Append(separator).Append(key).Append('=').Append(Uri.EscapeDataString(value));
            separator = '&';
        }
        return url.ToString();
    }

    /// <summary>The page around <paramref name="body"/>: head with the link preview, the header with the language switch, the footer.</summary>
    /// <param name="languageLink">The page in another language, or null for a page in one language only.</param>
    public static string Page(WebText text, int language, string title, string body, Func<string, string>? languageLink,
        string? description = null, string? imageUrl = null, string? refreshSeconds = null)
    {
        var page = new StringBuilder(body.Length + 2048);
        page.Append("<!doctype html>\n<html lang=\"").Append(WebText.Codes[language]).Append("\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        if (refreshSeconds != null)
            page.Append("<meta http-equiv=\"refresh\" content=\"").Append(E(refreshSeconds)).Append("\">\n");
        page.Append("<title>").Append(E(title)).Append("</title>\n")
            .Append("<link rel=\"stylesheet\" href=\"").Append(WebStyle.Path).Append("\">\n")
            .Append("<meta property=\"og:site_name\" content=\"Halvorin\">\n")
            .Append("<meta property=\"og:title\" content=\"").Append(E(title)).Append("\">\n");
        if (description != null)
        {
            page.Append("<meta name=\"description\" content=\"").Append(E(description)).Append("\">\n")
                .Append("<meta property=\"og:description\" content=\"").Append(E(description)).Append("\">\n");
        }
        if (imageUrl != null)
        {
            page.Append("<meta property=\"og:type\" content=\"profile\">\n")
                .Append("<meta property=\"og:image\" content=\"").Append(E(imageUrl)).Append("\">\n")
                .Append("<meta property=\"og:image:width\" content=\"1200\">\n<meta property=\"og:image:height\" content=\"630\">\n")
                .Append("<meta name=\"twitter:card\" content=\"summary_large_image\">\n");
        }
        page.Append("</head>\n<body>\n<header class=\"top\"><div class=\"wrap\">")
            .Append("<a class=\"brand\" href=\"").Append(E(Url("/", (PageLanguage.Parameter, WebText.Codes[language])))).Append("\">HALVOR<span>IN</span></a>")
            .Append("<nav class=\"langs\" aria-label=\"").Append(E(text.Get(language, "language"))).Append("\">");
        for (int i = 0; i < WebText.Codes.Length && languageLink != null; i++)
        {
            page.Append("<a href=\"").Append(E(languageLink(WebText.Codes[i]))).Append("\" hreflang=\"").Append(WebText.Codes[i])
                .Append("\" lang=\"").Append(WebText.Codes[i]).Append('"').Append(i == language ? " aria-current=\"true\"" : "").Append('>')
                .Append(E(WebText.NativeNames[i])).Append("</a>");
        }
        page.Append("</nav></div></header>\n<main class=\"wrap\">\n").Append(body).Append("</main>\n")
            .Append("<footer class=\"wrap\">Halvorin · ").Append(E(text.Get(language, "rankings"))).Append("</footer>\n</body>\n</html>\n");
        return page.ToString();
    }
}
