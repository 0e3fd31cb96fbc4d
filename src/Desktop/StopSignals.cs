using System.Runtime.InteropServices;

namespace SkyCrowd.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request to end the run the way closing the window does: the frame loop stops
/// at the end of its frame, the quit hooks run, the stored settings close and the report is printed. Without it the
/// runtime would end the process at once, mid-frame.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it either.
            }
        }
    }

    /// <summary>The name of the first stop signal received, or null while none has come.</summary>
    public string? Received => _received;

    public bool Requested => _received != null;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _received ??= context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
