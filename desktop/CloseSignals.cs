using System.Runtime.InteropServices;
using Quillstorm.Engine;

namespace Quillstorm.Desktop;

/// <summary>
/// SIGTERM (a session ending, a service manager, kill), SIGHUP (the terminal closed) and SIGINT close the game the
/// way the window's close button does: the frame loop ends, then the window's place and the save are written. A
/// second signal while that is under way ends the process at once, as the signal would have without this.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    private readonly Log _log;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private CloseSignals(Log log) => _log = log;

    /// <summary>True once a closing signal has come: the loop stops at the end of its frame.</summary>
    public bool Requested => Volatile.Read(ref _received) > 0;

    public static CloseSignals Listen(Log log)
    {
        var signals = new CloseSignals(log);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Received)); }
            // A platform without this signal closes the way it always has.
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    private void Received(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        _log.Info($"closing on {context.Signal}: saving first");
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
