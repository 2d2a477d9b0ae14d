/*
 * Pins down what ServicesCommandLine.Answer does with a command line before any server starts. An
 * exit code means that the line has been dealt with, 0 for help and version and 2 for a mistake,
 * while null lets the server start. The tests go through the Answer helper, which splits a line
 * into arguments and captures both outputs. Two of them also read the Options table, so a new
 * setting must have its entry and its help line.
 */
using System.Text.RegularExpressions;

namespace Tovarix.Services.Tests.Server;

public class CommandLineTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--database x.db --help")]
    public void HelpListsEveryOptionOnOneLineEachAndExits0(string line)
    {
        var (code, output, errors) = Answer(line);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var lines = output.Split('\n');
        // The space after the name keeps --database from also matching the line of
        // --database-pool, which would break Single.
        foreach (var option in ServicesCommandLine.Options)
            Assert.Single(lines, l => l.TrimStart().StartsWith(option.Name + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void EverySettingOfTheServerHasItsOption()
    {
        // A setting added to ServicesOptions without an entry in the table would be refused as unknown.
        foreach (var property in typeof(ServicesOptions).GetProperties().Where(p => p.CanWrite))
        {
            // Puts a dash wherever a capital follows a small letter or digit, then lowers the
            // case: AddressRateLimit becomes --address-rate-limit. A run of capitals stays
            // together, so a property's casing decides its option name.
            var name = "--" + Regex.Replace(property.Name, "(?<=[a-z0-9])(?=[A-Z])", "-").ToLowerInvariant();
            Assert.Contains(ServicesCommandLine.Options, o => o.Name == name);
        }
    }

    [Fact]
    public void VersionPrintsTheVersionSetForTheBuildAndExits0()
    {
        var (code, output, _) = Answer("--version");

        Assert.Equal(0, code);
        Assert.Matches(@"^Tovarix Simulator services \d+\.\d+\.\d+\S*\r?\n$", output);
    }

    /// <summary>
    /// Covers no arguments at all, both ways of giving a value (--name value and --name=value), and
    /// --Kestrel: keys, which pass without an entry of their own.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--urls http://127.0.0.1:5080 --database Host=db;Database=t;Username=u;Password=p")]
    [InlineData("--database=x.db --rate-limit=5 --address-rate-limit 50 --sign-in-limit 2")]
    [InlineData("--log-format json --database-pool 8 --metrics-allow 10.0.0.0/8,::1")]
    [InlineData("--urls https://0.0.0.0:5443 --Kestrel:Certificates:Default:Path cert.pem --Kestrel:Certificates:Default:KeyPath=key.pem")]
    [InlineData("--ipv6-prefix-length 128 --token-expiry-days 30 --analytics-retention-days 7 --analytics-max-megabytes 10")]
    public void AGoodCommandLineStartsTheServer(string line)
    {
        var (code, output, errors) = Answer(line);

        Assert.Null(code);
        Assert.Equal("", output + errors);
    }

    /// <summary>
    /// A following word that starts with two dashes is not taken as a value, so --urls before
    /// --database lacks one; -3 is taken and then fails as a number. A value cannot be empty after
    /// =, and repeating an option is an error even when the two forms differ.
    /// </summary>
    [Theory]
    [InlineData("--databse x.db", "Unknown option --databse.")]
    [InlineData("database=x.db", "Unknown option database=x.db.")]
    [InlineData("--database", "--database needs a value (SETTING).")]
    [InlineData("--urls --database x.db", "--urls needs a value (URLS).")]
    [InlineData("--urls=", "--urls needs a value (URLS).")]
    [InlineData("--rate-limit 0", "--rate-limit wants a whole number above 0, not \"0\".")]
    [InlineData("--sign-in-limit=lots", "--sign-in-limit wants a whole number above 0, not \"lots\".")]
    [InlineData("--database a.db --database=b.db", "--database is given twice.")]
    [InlineData("--log-format xml", "--log-format is text or json, not \"xml\".")]
    [InlineData("--database-pool -3", "--database-pool wants a whole number above 0, not \"-3\".")]
    [InlineData("--metrics-allow 10.0.0.0/40", "--metrics-allow: \"10.0.0.0/40\" has a prefix length outside 0 to 32.")]
    [InlineData("--Kestrel: x", "Unknown option --Kestrel:.")]
    [InlineData("--Kestrel:Certificates:Default:Path", "--Kestrel:Certificates:Default:Path needs a value (VALUE).")]
    [InlineData("--ipv6-prefix-length 129", "--ipv6-prefix-length wants a whole number from 1 to 128, not \"129\".")]
    [InlineData("--token-expiry-days 2147483647", "--token-expiry-days wants a whole number from 1 to 36500, not \"2147483647\".")]
    [InlineData("--analytics-retention-days=40000", "--analytics-retention-days wants a whole number from 1 to 36500, not \"40000\".")]
    public void ABadCommandLinePrintsOneLineThenTheUsageAndExits2(string line, string problem)
    {
        var (code, output, errors) = Answer(line);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var nl = Environment.NewLine;
        // Compares the whole text, so a second problem line or a missing blank line before the
        // usage fails too.
        Assert.Equal($"tovarix-services: {problem}{nl}{nl}{ServicesCommandLine.Usage}{nl}", errors);
    }

    /// <summary>
    /// Splits at spaces alone and knows no quotes, so a value in these tests cannot contain a
    /// space. An empty line gives no arguments.
    /// </summary>
    private static (int? Code, string Output, string Errors) Answer(string line)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var code = ServicesCommandLine.Answer(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
