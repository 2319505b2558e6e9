/*
 * Checks that an unset or unreachable display yields a message naming the variable at fault and
 * pointing to --headless. The environment is a dictionary handed over as a lookup, so the
 * process's own variables stay untouched.
 */
using Halvorin.Desktop.Window;

namespace Halvorin.Tests.Desktop;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "are unset")]
    [InlineData(":4242", null, "DISPLAY=:4242 does not answer")]
    [InlineData("localhost:4242", null, "DISPLAY=localhost:4242 does not answer")]
    [InlineData(null, "halvorin-no-such-wayland", "WAYLAND_DISPLAY=halvorin-no-such-wayland does not answer")]
    public void ADisplayThatIsUnsetOrDeadIsNamedBeforeAnyWindowIsAskedFor(string? x11, string? wayland, string expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return;
        // The runtime folder exists, so the Wayland row fails on its socket name and not on a
        // missing folder.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = Path.GetTempPath() };
        string? problem = DisplayCheck.Problem(name => env.GetValueOrDefault(name));
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Contains("--headless", problem);
    }
}
