using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before anything touches Console, which keeps the handles it finds first.
        Platform.WindowsConsole.AttachToParent();
        Platform.NativeHeap.ReturnLargeBlocks();
        Platform.SoftwareRasteriser.Configure();
        return Start(args, Console.Out, Console.Error, options => new DesktopHost(options).Run());
    }

    /// <summary>
    /// Reads the command line and either answers it (help, version, a mistake) or plays.
    /// </summary>
    /// <returns>The exit code: 0 for help and version, 2 for a command line that cannot be run, else the game's.</returns>
    internal static int Start(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<DesktopOptions, int> play)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            errors.WriteLine($"tovarix: {error}");
            errors.WriteLine();
            errors.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            output.WriteLine(CommandLine.VersionLine);
            return 0;
        }
        return play(options);
    }
}
