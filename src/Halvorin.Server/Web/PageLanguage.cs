using Microsoft.AspNetCore.Http;

namespace Halvorin.Server.Web;

/// <summary>Which of the pages' languages a request gets: the switch's choice in the address, else the browser's preference, else English.</summary>
public static class PageLanguage
{
    public const string Parameter = "lang";

    public static int Of(HttpRequest request)
    {
        if (request.Query.TryGetValue(Parameter, out var asked) && WebText.IndexOf(asked.ToString()) is int chosen and >= 0)
            return chosen;
        var accepted = request.GetTypedHeaders().AcceptLanguage;
        foreach (var value in accepted.Where(v => (v.Quality ?? 1) > 0).OrderByDescending(v => v.Quality ?? 1))
        {
            var tag = value.Value.Value ?? "";
            int dash = tag.IndexOf('-');
            int index = WebText.IndexOf((dash < 0 ? tag : tag[..dash]).ToLowerInvariant());
            if (index >= 0)
                return index;
        }
        return 0;
    }
}
