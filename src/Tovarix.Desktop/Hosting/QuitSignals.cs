using System.Runtime.InteropServices;

namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Turns SIGINT and SIGTERM into a flag that the main thread checks between frames, so a signal ends the
/// game through the same path as the close button, game's data saved.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _raised;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Keep the process alive: the main thread quits in its own time.
                    context.Cancel = true;
                    _raised = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Raised => _raised;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
