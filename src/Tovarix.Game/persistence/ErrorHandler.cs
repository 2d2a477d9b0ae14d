namespace Tovarix.Game;

/// <summary>
/// Listens to the log: a clock-tamper exception stops the game; any other error shows a short message and
/// the game goes on. It is enabled before the engine loads so tampering found at start is caught too.
/// </summary>
public sealed class ErrorHandler : Script
{
    public Engine? Engine;

    protected override void OnEnable() => Runtime.Log.MessageLogged += HandleLog;

    protected override void OnDisable() => Runtime.Log.MessageLogged -= HandleLog;

    // The log calls its handlers on whichever thread logs (an ad network's, a download's): what shows on the
    // screen is done on the main thread.
    private void HandleLog(LogMessage message)
    {
        if (message.Kind is not (LogKind.Error or LogKind.Exception)) return;
        if (Runtime.IsMainThread) Handle(message);
        else ThreadSaveExecutor.Execute(() => Handle(message));
    }

    private void Handle(LogMessage message)
    {
        if (Engine is null) return;
        if (message.Text.Contains(nameof(TimeCheckException), StringComparison.Ordinal)) Engine.StopGame();
        else Engine.ShowComment("%UnexpectedError%");
    }
}
