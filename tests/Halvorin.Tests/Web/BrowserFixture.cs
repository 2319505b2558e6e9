using Microsoft.Playwright;

namespace Halvorin.Tests.Web;

/// <summary>
/// The system's Chromium driven by Playwright against a <see cref="WebFixture"/> server, with a fresh profile
/// folder. Nothing starts where Chromium is missing (the tests say so and are skipped).
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    /// <summary>Where the system's Chromium is, or null; HALVORIN_CHROMIUM names another.</summary>
    public static readonly string? Chromium = new[]
    {
        Environment.GetEnvironmentVariable("HALVORIN_CHROMIUM"), "/usr/bin/chromium", "/usr/bin/chromium-browser", "/snap/bin/chromium",
    }.FirstOrDefault(p => !string.IsNullOrEmpty(p) && File.Exists(p));

    private readonly TempFolder profile = new();
    private IPlaywright? playwright;

    public WebFixture Web { get; } = new();
    public IBrowserContext Browser { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        if (Chromium == null)
            return;
        await Web.InitializeAsync();
        playwright = await Playwright.CreateAsync();
        bool root = OperatingSystem.IsLinux() && Environment.UserName == "root";
        Browser = await playwright.Chromium.LaunchPersistentContextAsync(profile.Path, new BrowserTypeLaunchPersistentContextOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            // Playwright passes --no-sandbox unless the sandbox is asked for: it is, except as root, where Chromium refuses it.
            ChromiumSandbox = !root,
            Args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run"],
            BaseURL = Web.BaseUrl,
            ViewportSize = new ViewportSize { Width = 1280, Height = 900 },
        });
    }

    public async Task DisposeAsync()
    {
        if (Chromium == null)
            return;
        await Browser.DisposeAsync();
        playwright?.Dispose();
        await Web.DisposeAsync();
        profile.Dispose();
    }

    /// <summary>A test that needs the system's Chromium: skipped with the reason where it is missing.</summary>
    public sealed class NeedsChromiumFact : FactAttribute
    {
        public NeedsChromiumFact()
        {
            if (Chromium == null)
                Skip = "Chromium is not installed (apt-get install chromium; .ci/run does it as root)";
        }
    }
}
