using System.Runtime.InteropServices;

namespace Pathmarch.Desktop;

/// <summary>
/// Turns the first Ctrl+C (or SIGTERM) into a request that the frame loop checks, so the run ends the way a
/// closed window ends it: the recording saved and the world shut down. A second signal ends the process at once.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public StopSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Where a signal cannot be caught it keeps its default meaning of ending the process.
            }
        }
    }

    /// <summary>Whether a signal asked the run to end; the loop finishes its frame and stops.</summary>
    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !_requested;
        _requested = true;
    }
}
