namespace Tovarix.Framework.Logging;

/// <summary>One message of the debug log.</summary>
public readonly record struct LogMessage(string Text, string StackTrace, LogKind Kind);
