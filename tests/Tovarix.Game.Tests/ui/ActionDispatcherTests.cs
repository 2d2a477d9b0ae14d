
namespace Tovarix.Game.Tests.Ui;

public class ActionDispatcherTests
{
    private sealed class Tampered : Component
    {
        public void Act() => throw new TimeCheckException(104);
    }

    [Fact]
    public void AnActionsOwnExceptionReachesTheLogUnwrapped()
    {
        // A clock check failing inside a button's action must still read as a clock check in the log,
        // or the error handler would only show the unexpected-error message instead of stopping the game.
        using var host = new HeadlessHost();
        var listener = host.Scene.CreateObject("Listener").AddComponent<Tampered>();

        var e = Assert.Throws<TimeCheckException>(() => ActionDispatcher.Send(listener, nameof(Tampered.Act)));
        Assert.Equal(104, TimeCheckException.ErrorCode);
        host.Log.Exception(e);
        Assert.Contains(host.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains(nameof(TimeCheckException), StringComparison.Ordinal));
    }
}
