namespace Tovarix.Game;

/// <summary>The services answered but refused a batch as malformed: sending it again cannot help, so it is dropped.</summary>
public sealed class AnalyticsRefusedException(string message) : Exception(message);
