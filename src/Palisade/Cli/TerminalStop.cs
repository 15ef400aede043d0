using System.Runtime.InteropServices;

namespace Palisade.Cli;

/// <summary>
/// Ctrl+C at the terminal, a closed terminal or a polite kill, taken as a request for the window to
/// close as its close button does, so that what the run writes (the log, the store, a replay) ends
/// tidily. Listening ends when disposed.
/// </summary>
internal sealed class TerminalStop : IDisposable
{
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private readonly PosixSignalRegistration? _hangUp;
    private bool _requested;

    public TerminalStop()
    {
        Action<PosixSignalContext> onSignal = signal =>
        {
            signal.Cancel = true;
            Volatile.Write(ref _requested, true);
        };
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, onSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);
        _hangUp = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGHUP, onSignal);
    }

    /// <summary>A stop has been asked for.</summary>
    public bool Requested => Volatile.Read(ref _requested);

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
        _hangUp?.Dispose();
    }
}
