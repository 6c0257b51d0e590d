using System.Runtime.InteropServices;

namespace Norva.Desktop.Platform;

/// <summary>
/// The signals that ask the game to end: Ctrl+C, a polite kill, a closed terminal and Ctrl+\.
/// Each ends the run after the frame, as quitting from the game does, so the last writes land
/// and a run whose progress is unsaved still says so.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] s_signals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];

    private readonly List<PosixSignalRegistration> _registrations = [];

    public StopSignals(Action stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        foreach (var signal in s_signals)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    stop();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP or SIGQUIT; the console's own close still ends the game.
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
