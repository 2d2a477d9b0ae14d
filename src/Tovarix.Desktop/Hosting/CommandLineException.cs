namespace Tovarix.Desktop.Hosting;

/// <summary>A command line that cannot be run; the message is the one line shown to the user.</summary>
internal sealed class CommandLineException(string message) : Exception(message);
