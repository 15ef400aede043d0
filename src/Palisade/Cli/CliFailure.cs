namespace Palisade.Cli;

/// <summary>Process exit codes of every command.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The command was understood but could not be carried out.</summary>
    public const int Failure = 1;

    /// <summary>The command line itself is wrong.</summary>
    public const int Usage = 2;
}

/// <summary>
/// Ends the running command with a one-line message on standard error and an exit code; thrown by
/// the shared helpers so a command can stop from anywhere without printing a stack trace.
/// </summary>
public sealed class CliFailure : Exception
{
    public CliFailure(string message, int exitCode = ExitCodes.Failure, Exception? innerException = null)
        : base(message, innerException)
    {
        ExitCode = exitCode;
    }

    public int ExitCode { get; }
}
