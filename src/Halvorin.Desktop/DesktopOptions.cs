/*
 * Turns the command-line arguments into one DesktopOptions object that the start-up code reads.
 * Parse walks the list once from left to right: ValueFlags and ExtraFlags decide whether a flag
 * consumes the argument after it, then the switch stores the result in a typed property or, for
 * subsystem flags, in Extra. Input it refuses raises an ArgumentException, which DesktopApp.Run
 * prints before returning 64. Parse doesn't check how flags combine: --scene without --dev, for
 * example, gets through here and is refused after the boot.
 */
using System.Globalization;

namespace Halvorin.Desktop;

/// <summary>The command line.</summary>
public sealed class DesktopOptions
{
    public string? ProfileDir { get; set; }
    public string? ContentDir { get; set; }
    public string? Language { get; set; }
    public bool Dev { get; set; }
    /// <summary>
    /// Also skips the display check, the sound set-up and the driver's shader cache, so such a run
    /// can start on a machine with no display.
    /// </summary>
    public bool Headless { get; set; }
    /// <summary>
    /// When null, the reader picks the count: 60 steps for a plain headless run, 30 frames for a
    /// screenshot, no number for an ordinary window.
    /// </summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public bool Help { get; set; }
    /// <summary>
    /// When null, the scripted duel and the development scenes fall back to 5.
    /// </summary>
    public int? Seed { get; set; }

    /// <summary>Which rasteriser paints the sprites.</summary>
    public Art.ArtBackend ArtBackend { get; set; } = Art.ArtBackends.Default;

    /// <summary>The online services' address given on the command line (remembered in the profile).</summary>
    public Online.ServerAddress? Server { get; set; }

    /// <summary>Further servers of the same service given after <see cref="Server"/>, tried when it is lost.</summary>
    public IReadOnlyList<Online.ServerAddress> MoreServers { get; set; } = [];

    /// <summary>
    /// Where the online clients connect (tests give an in-memory network with <see cref="Clock"/>); then they go
    /// straight to <see cref="Server"/>, without looking for the services on the machine.
    /// </summary>
    public Halvorin.Net.Transport.INetwork? Network { get; set; }

    /// <summary>The online clients' clock; the system's unless a test drives one.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Anything else a subsystem adds (--showcase, --open NAME …): flag → value or "".</summary>
    public Dictionary<string, string> Extra { get; } = new();

    /// <summary>
    /// Kept by hand beside ValueFlags, ExtraFlags and the switch in Parse, so a new flag has to be
    /// added here as well. The indentation of the closing quotes is cut from each line of the text.
    /// </summary>
    public const string Usage =
        """
        Usage: Halvorin [options]
          --profile DIR        profile folder (default: the per-user data folder)
          --content DIR        read shipped content from DIR instead of beside the program
          --language NAME      English, German or Turkish (also en, de, tr, any letter case) instead of the system's
          --dev                development build
          --headless           run without a window
          --frames N           with --headless or --screenshot: run N frames, then exit
          --screenshot FILE    draw the window, save it as a PNG file, exit
          --seed N             seed the random generator (replays a run)
          --server HOST[:PORT] the online services' address (remembered; default 127.0.0.1:1946); when
                               nobody answers there the game serves them itself on this machine. Several
                               servers of one cluster, HOST:PORT,HOST:PORT, are tried in turn when one is lost
          --open NAME          open a menu screen after start: settings, name, store, storebuy, items[:C:S:ACTION],
                               interstitial, video, banner (a demonstration ad), loading, or
                               rankings[:rewards|:N] (the rankings, then the reward tiers or entry N)
          --showcase           every fighter animation and item in turn (arrow keys step the items)
          --weapon-level N     with --showcase: open on weapon level N (1-3 shine, 4-5 gold, 6 electric)
          --crowd N            with --showcase: N more dressed fighters striking in rows (up to 60)
          --scene N            with --dev: start straight into scene N (1 menu, 2 items, 3 survival, 4 duel, 5 packs)
          --autoplay           with --dev --scene 3: a scripted player fights (and plays again)
          --autoplay duel      the scripted player searches and fights one whole duel (a practice opponent
                               comes when nobody else is searching); with --headless prints the result
          --floor              with --screenshot: run uncapped, then time as many frames that only clear and
                               present, and print the scene's whole frame beside that floor
          --art-dump DIR       write every painted sprite as a PNG file into DIR, then exit
          --bake-cache DIR     paint every sprite and make every sound into DIR (the build does this beside the
                               program, so a first start has nothing to make), then exit
          --art-backend NAME   paint the sprites with "skia" (the default) or "own" (our rasteriser)
          --shell-preview      the renderer's own test screen, without booting the game
          --help               this text
        """;

    /// <summary>
    /// Stored as the value of --autoplay in Extra, where Run tells it from the bare flag's "". The
    /// match is case-sensitive: in "--autoplay Duel" the second word is read as a flag of its own
    /// and refused.
    /// </summary>
    public const string AutoplayDuel = "duel";

    /// <summary>
    /// Flags with their own case in Parse that need a value. With a flag missing here, its case
    /// would get null and its value would be read as the next flag.
    /// </summary>
    private static readonly HashSet<string> ValueFlags = new() { "--profile", "--content", "--language", "--frames", "--screenshot", "--seed", "--server", "--art-backend" };

    /// <summary>Extra flags a subsystem understands, with whether each takes a value.</summary>
    public static readonly Dictionary<string, bool> ExtraFlags = new() { ["--showcase"] = false, ["--art-dump"] = true, ["--open"] = true, ["--shell-preview"] = false, ["--weapon-level"] = true, ["--crowd"] = true, ["--scene"] = true, ["--autoplay"] = false, ["--floor"] = false, [ShippedCache.Flag] = true };

    /// <summary>
    /// An empty list gives the defaults. A repeated flag overwrites the earlier one, so "--frames 5
    /// --frames 9" gives 9. --help doesn't end the walk: "--help --bogus" still throws, and the
    /// error is shown instead of the help.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = null;
            bool takesValue = ValueFlags.Contains(flag) || (ExtraFlags.TryGetValue(flag, out bool v) && v);
            // "--autoplay duel": the scripted player fights one whole duel instead of survival runs.
            if (flag == "--autoplay" && i + 1 < args.Count && args[i + 1] == AutoplayDuel)
            {
                // Steps over "duel", which the next pass would refuse as unknown; the continue
                // keeps the default case from overwriting it with "".
                o.Extra[flag] = args[++i];
                continue;
            }
            if (takesValue)
            {
                // "--profile --dev" is refused rather than taking "--dev" as the folder. A single
                // dash passes as a value, so "--frames -5" is only refused in ParseCount.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{flag} needs a value");
                value = args[++i];
            }
            switch (flag)
            {
                case "--profile": o.ProfileDir = value; break;
                case "--content": o.ContentDir = value; break;
                case "--language":
                    o.Language = Game.Data.LanguageSetting.Parse(value)
                        ?? throw new ArgumentException($"--language: '{value}' is not one of English, German, Turkish (or en, de, tr)");
                    break;
                case "--dev": o.Dev = true; break;
                case "--headless": o.Headless = true; break;
                // Value can't be null here: --frames is in ValueFlags, so the step above either
                // set it or threw.
                case "--frames": o.Frames = ParseCount(flag, value!); break;
                case "--screenshot": o.ScreenshotPath = value; break;
                case "--seed": o.Seed = ParseCount(flag, value!); break;
                case "--server":
                    if (!Online.ServerAddress.TryParseList(value, out var addresses, out string? wrong))
                        throw new ArgumentException($"--server: '{wrong}' is not HOST or HOST:PORT");
                    // Order matters: "a:1,b:2,c:3" makes a:1 the Server and leaves b:2 and c:3, in
                    // that order, in MoreServers.
                    o.Server = addresses[0];
                    o.MoreServers = addresses.Skip(1).ToArray();
                    break;
                case "--art-backend":
                    o.ArtBackend = Art.ArtBackends.TryParse(value, out var backend)
                        ? backend
                        : throw new ArgumentException($"--art-backend: '{value}' is not own or skia");
                    break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    if (!ExtraFlags.ContainsKey(flag))
                        throw new ArgumentException($"unknown option {flag}");
                    // A flag without a value is stored as "", so readers test for its presence
                    // with ContainsKey.
                    o.Extra[flag] = value ?? "";
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5", "1,000" and " 5" are refused, as is a
    /// number above 2147483647. Zero passes: a headless run with --frames 0 takes no step and just
    /// prints its summary.
    /// </summary>
    private static int ParseCount(string flag, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new ArgumentException($"{flag} takes a whole number, not \"{value}\"");
        return n;
    }
}
