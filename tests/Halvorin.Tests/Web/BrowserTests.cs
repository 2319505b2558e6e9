/*
 * Drives a real Chromium through the pages of a running server and checks what a visitor sees:
 * lists, search, player card, languages, operator sign-in and layout at phone width. The class
 * shares one server and one browser context, so cookies set by one test are still there for the
 * next. Tests therefore open their own pages, and the language test makes a context of its own.
 * The two helpers at the end judge pictures by sampling pixels.
 */
using Halvorin.Art;
using Halvorin.Server.Web;
using Halvorin.Tests.Data;
using Microsoft.Playwright;
using SkiaSharp;

namespace Halvorin.Tests.Web;

public class BrowserTests : IClassFixture<BrowserFixture>
{
    private readonly BrowserFixture browser;

    public BrowserTests(BrowserFixture browser) => this.browser = browser;

    /// <summary>
    /// Opens a new tab in the shared context. The path is relative and resolves against the BaseURL
    /// the fixture gave that context. The caller may close the page; otherwise it lives until the
    /// context is disposed.
    /// </summary>
    private async Task<IPage> Open(string path, int width = 1280)
    {
        var page = await browser.Browser.NewPageAsync();
        await page.SetViewportSizeAsync(width, 900);
        await page.GotoAsync(path);
        return page;
    }

    [BrowserFixture.NeedsChromiumFact]
    public async Task AListIsPagedAndSearchedAndLeadsToAPlayerWithTheirFighter()
    {
        var page = await Open("/?lang=en");
        Assert.Equal(50, await page.Locator("#list tbody tr").CountAsync());
        Assert.Equal("1", await page.Locator("#list td.place").First.InnerTextAsync());

        // A click needs a locator that matches a single element, so First picks one should the
        // link appear more than once.
        await page.Locator("a[rel=next]").First.ClickAsync();
        await page.WaitForURLAsync("**page=2**");
        Assert.Equal("51", await page.Locator("#list td.place").First.InnerTextAsync());

        await page.Locator("#q").FillAsync("Fighter 11");
        await page.Locator("form.search button").ClickAsync();
        await page.WaitForURLAsync("**q=Fighter**");
        var found = page.Locator("#search td.name a");
        // Names carry three digits, so the beginning "Fighter 11" fits 110 to 119, which makes
        // ten, and leaves out "Fighter 011".
        Assert.Equal(10, await found.CountAsync());
        await page.Locator("#search a", new() { HasText = "Fighter 110" }).ClickAsync();
        await page.WaitForURLAsync("**/players/fighter-110**");
        Assert.Equal("Fighter 110", await page.Locator("h1").InnerTextAsync());

        // The card has loaded in the browser, at its size, and is a picture rather than a blank.
        var card = page.Locator(".card img");
        // A picture that failed to load also counts as complete, so the natural width has to be
        // above zero as well.
        await page.WaitForFunctionAsync("() => { const i = document.querySelector('.card img'); return i.complete && i.naturalWidth > 0; }");
        Assert.Equal(1200, await card.EvaluateAsync<int>("i => i.naturalWidth"));
        Assert.Equal(630, await card.EvaluateAsync<int>("i => i.naturalHeight"));
        using var shown = SKBitmap.Decode(await card.ScreenshotAsync());
        Assert.True(Spread(shown) > 20, "the card shows a flat picture");
        // And what it shows is the fighter in their clothes: the served picture differs from the bare fighter's.
        var served = await page.APIRequest.GetAsync(await card.GetAttributeAsync("src") ?? "");
        using var picture = SKBitmap.Decode(await served.BodyAsync());
        // The fixture gives its ranked players this same loadout, so it is also what Fighter 110
        // wears.
        string loadout = WebFixture.Loadout();
        // The bare fighter gets the background of the dressed one, so the backdrop adds nothing to
        // the difference counted below.
        var bare = new FighterCardPainter(ShippedContent.Folder).Paint("", background: FighterCardPainter.BackgroundOf(loadout));
        Assert.True(DifferingInTheMiddle(picture, bare) > 3000, "the card shows no dressed fighter");
    }

    [BrowserFixture.NeedsChromiumFact]
    public async Task TheLanguageFollowsTheBrowserAndTheSwitch()
    {
        // Options are set per context: the locale makes the browser ask for German, and BaseURL
        // has to be given again for relative paths to work.
        await using var german = await browser.Browser.Browser!.NewContextAsync(new() { Locale = "de-DE", BaseURL = browser.Web.BaseUrl });
        var page = await german.NewPageAsync();
        await page.GotoAsync("/?list=weekly");
        Assert.Equal("de", await page.Locator("html").GetAttributeAsync("lang"));
        Assert.Equal("Wöchentliche Duelle", await page.Locator("#list h2").InnerTextAsync());
        await page.Locator("nav.langs a", new() { HasText = "Türkçe" }).ClickAsync();
        await page.WaitForURLAsync("**lang=tr**");
        Assert.Equal("tr", await page.Locator("html").GetAttributeAsync("lang"));
        // Still the weekly list: switching the language must keep the list that was open.
        Assert.Equal("Haftalık düellolar", await page.Locator("#list h2").InnerTextAsync());
        // The choice stays with the links that follow.
        await page.Locator(".tabs a", new() { HasText = "Günlük" }).ClickAsync();
        await page.WaitForURLAsync("**list=daily**");
        Assert.Equal("Günlük hayatta kalma", await page.Locator("#list h2").InnerTextAsync());
    }

    [BrowserFixture.NeedsChromiumFact]
    public async Task TheOperatorsPageOpensOnlyWithTheToken()
    {
        var page = await browser.Browser.NewPageAsync();
        // Expects a context that has not signed in yet. Another test signing in through the shared
        // context before this one would turn the 401 into a success.
        var refused = await page.GotoAsync(OpsPage.Path);
        Assert.Equal(401, refused!.Status);
        Assert.Equal(0, await page.Locator("#signed-in").CountAsync());

        await page.Locator("#token").FillAsync("not-the-token-but-long-enough");
        await page.Locator("form button").ClickAsync();
        // The click can return before the answer is shown, and CountAsync does not wait, so the
        // marker of the new page is awaited first.
        await page.Locator("#wrong").WaitForAsync();
        Assert.Equal(0, await page.Locator("#signed-in").CountAsync());

        await page.Locator("#token").FillAsync(WebFixture.Token);
        await page.Locator("form button").ClickAsync();
        await page.Locator("#signed-in").WaitForAsync();
        Assert.Contains("Store and cluster", await page.Locator("#status h2").InnerTextAsync());
        Assert.Equal(OpsPage.RefreshSeconds + "", await page.Locator("meta[http-equiv=refresh]").GetAttributeAsync("content"));
        // The signed-in page reloads itself, and would go on doing so in the shared context if
        // left open.
        await page.CloseAsync();
    }

    [BrowserFixture.NeedsChromiumFact]
    public async Task AtPhoneWidthNoPageScrollsSideways()
    {
        foreach (var path in new[] { "/?lang=en", "/?list=weekly&lang=de", "/?list=survival&lang=tr&q=Fighter", "/players/long-name?lang=de",
                     "/players/hostile-image?lang=tr", "/players/nobody?lang=en", OpsPage.Path })
        {
            var page = await Open(path, 390);
            // Positive when the content is wider than the window: 420 px of content at 390 gives
            // 30. A vertical scrollbar counts in innerWidth but not in scrollWidth, so the result
            // may be negative, which is fine.
            int overflow = await page.EvaluateAsync<int>("() => document.documentElement.scrollWidth - window.innerWidth");
            Assert.True(overflow <= 0, $"{path} is {overflow} px too wide at 390 px");
            await page.CloseAsync();
        }
    }

    /// <summary>
    /// Standard deviation of the brightness over every third pixel both ways, taken in one pass as
    /// the root of the mean square minus the squared mean. Half black and half white gives 127.5, a
    /// single colour about 0. Should rounding push the difference below zero, the result is NaN,
    /// which also fails the caller's "&gt; 20".
    /// </summary>
    private static double Spread(SKBitmap image)
    {
        double sum = 0, squares = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
            {
                var c = image.GetPixel(x, y);
                double l = 0.3 * c.Red + 0.59 * c.Green + 0.11 * c.Blue;
                sum += l;
                squares += l * l;
                n++;
            }
        double mean = sum / n;
        return Math.Sqrt(squares / n - mean * mean);
    }

    /// <summary>
    /// Counts clearly different pixels in the middle third of the width, looking at every second
    /// one both ways. The loop follows the size of the bare picture, so the other must be at least
    /// as large. At 1200 by 630 that is 200 by 315, or 63,000 samples.
    /// </summary>
    private static int DifferingInTheMiddle(SKBitmap picture, Halvorin.Engine.Rendering.RgbaImage bare)
    {
        int count = 0;
        for (int y = 0; y < bare.Height; y += 2)
            for (int x = bare.Width / 3; x < bare.Width * 2 / 3; x += 2)
            {
                var c = picture.GetPixel(x, y);
                // Four bytes per pixel, row after row; the fourth is not compared. Three channels
                // off by 8 sum to 24 and do not count, 25 does.
                int i = (y * bare.Width + x) * 4;
                if (Math.Abs(c.Red - bare.Pixels[i]) + Math.Abs(c.Green - bare.Pixels[i + 1]) + Math.Abs(c.Blue - bare.Pixels[i + 2]) > 24)
                    count++;
            }
        return count;
    }
}
