namespace Tovarix.Desktop.Hosting;

/// <summary>
/// One option of the command line: its name, the placeholder of its value (null for a switch, which takes
/// none), its line in the usage text, and what it sets. <paramref name="Apply"/> gets the value (empty for a
/// switch) and throws <see cref="CommandLineException"/> when the value is not acceptable.
/// </summary>
internal sealed record CommandLineOption(string Name, string? Value, string Help, Func<DesktopOptions, string, DesktopOptions> Apply)
{
    /// <summary>A shorter spelling accepted as well, such as "-h".</summary>
    public string? Alias { get; init; }

    /// <summary>The name and the value's placeholder as the usage text shows them: "-h, --help", "--frames N".</summary>
    public string Synopsis => (Alias is null ? "" : Alias + ", ") + Name + (Value is null ? "" : " " + Value);
}
