namespace Tovarix.Framework.Hosting;

/// <summary>Raised when the scene, a widget or the progress is touched from a thread that does not run the frame.</summary>
public sealed class WrongThreadException(string message) : InvalidOperationException(message);
