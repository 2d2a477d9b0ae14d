namespace Tovarix.Game;

// The hidden developer buttons: a long press for the log, ten taps for the test button.
public sealed partial class Engine
{
    private DateTime _down;
    private int _testing;

    public void DebugButtonDown() => _down = TimeHelper.UtcNow;

    public void DebugButtonUp()
    {
        var now = TimeHelper.UtcNow;
        if ((now - _down).TotalSeconds > 5)
        {
            _down = now;
            // The desktop keeps its log in the data folder; there is nothing to send.
            Runtime.Log.Info("Engine: log requested; see tovarix.log in the data folder.");
        }
    }

    public void Testing()
    {
        _testing++;
        if (_testing == 10 && Settings.Debug) TestButton?.SetActive(true);
    }
}
