/*
 * Checks where the operator's token comes from and how it is compared. ServerOptions.TryParse
 * reads it from a file named on the command line or, without one, from an environment variable,
 * and refuses a token that is too short. OperatorToken then answers separately for the token
 * itself and for the session value derived for it.
 */
using Halvorin.Server;
using Halvorin.Server.Web;

namespace Halvorin.Tests.Web;

public class OperatorTokenTests
{
    /// <summary>
    /// Blanks alone count as an empty file, and a line break at the end is dropped before the token
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("short", false, "16 to 512 characters")]
    [InlineData("   ", false, "the file is empty")]
    [InlineData("a-token-long-enough-for-ops\n", true, null)]
    public void TheTokenComesFromAFileAndMustBeLongEnough(string content, bool accepted, string? error)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("token"), content);
        bool ok = ServerOptions.TryParse(["--ops-token-file", folder.File("token")], out var options, out _, out string? message);
        Assert.Equal(accepted, ok);
        if (error != null)
            Assert.Contains(error, message, StringComparison.Ordinal);
        else
            Assert.True(options.OpsToken!.Matches("a-token-long-enough-for-ops"));
        Assert.False(ServerOptions.TryParse(["--ops-token-file", folder.File("missing")], out _, out _, out message));
        Assert.Contains("cannot be read", message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTokenIsComparedWholeAndNeverPrinted()
    {
        var token = new OperatorToken("the-operators-secret-token");
        Assert.True(token.Matches("the-operators-secret-token"));
        Assert.False(token.Matches("the-operators-secret-toke"));
        // Matches does not trim; only reading the file does.
        Assert.False(token.Matches("the-operators-secret-token "));
        Assert.False(token.Matches(null));
        // The two values are not interchangeable: the token is no session.
        Assert.False(token.MatchesSession("the-operators-secret-token"));
        Assert.True(token.MatchesSession(token.Session));
        Assert.DoesNotContain("secret", (ServerOptions.Loopback("x.db") with { OpsToken = token }).ToString(), StringComparison.Ordinal);
    }
}

/// <summary>
/// Environment variables belong to the whole process, so this class joins a collection whose tests
/// run one after another.
/// </summary>
[Collection(ProcessWide.Name)]
public class OperatorTokenEnvironmentTests
{
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("an-operator-token-from-the-environment", true, true)]
    [InlineData("too-short", false, false)]
    public void WithoutAFileTheTokenComesFromTheEnvironment(string? value, bool accepted, bool set)
    {
        var before = Environment.GetEnvironmentVariable(OperatorToken.EnvironmentVariable);
        Environment.SetEnvironmentVariable(OperatorToken.EnvironmentVariable, value);
        try
        {
            Assert.Equal(accepted, ServerOptions.TryParse([], out var options, out _, out string? error));
            // Read for refused rows too, so TryParse must hand back options even when it fails. A
            // missing variable is accepted and leaves the token null.
            Assert.Equal(set, options.OpsToken != null);
            if (!accepted)
                Assert.StartsWith(OperatorToken.EnvironmentVariable, error, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(OperatorToken.EnvironmentVariable, before);
        }
    }
}
