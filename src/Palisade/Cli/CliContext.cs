using Palisade.Engine;
using Palisade.Platform;

namespace Palisade.Cli;

/// <summary>
/// What a command may touch of the outside world: its two output streams and the environment.
/// Tests pass string writers and a dictionary; <see cref="ForProcess"/> gives the real ones.
/// </summary>
public sealed class CliContext
{
    /// <param name="errorIsTerminal">Standard error is a terminal, where a progress line may be rewritten in place.</param>
    public CliContext(TextWriter output, TextWriter error, Func<string, string?> getEnvironmentVariable, bool errorIsTerminal = false)
    {
        Out = output;
        Error = error;
        GetEnvironmentVariable = getEnvironmentVariable;
        ErrorIsTerminal = errorIsTerminal;
        Store = new StoreAccess(this);
    }

    public static CliContext ForProcess() =>
        new(Console.Out, Console.Error, Environment.GetEnvironmentVariable, errorIsTerminal: !Console.IsErrorRedirected);

    /// <summary>Standard output: results, help, version.</summary>
    public TextWriter Out { get; }

    /// <summary>Standard error: one-line errors and notices.</summary>
    public TextWriter Error { get; }

    public Func<string, string?> GetEnvironmentVariable { get; }

    /// <summary>Standard error is a terminal (not a file or a pipe): a progress line may be rewritten there with a carriage return.</summary>
    public bool ErrorIsTerminal { get; }

    /// <summary>The shared --store option and the way to open the store it names.</summary>
    public StoreAccess Store { get; }

    /// <summary>Where the store lives when no --store is given, read from this context's environment.</summary>
    public StoreLocation StoreLocation => StoreLocation.ForEnvironment(GetEnvironmentVariable);

    /// <summary>
    /// Writes a one-line message to standard error, prefixed with the program's name. Whatever the
    /// message quotes from outside (a file's line, a path) cannot drive the terminal or break the
    /// line: control characters are written as escapes.
    /// </summary>
    public void WriteErrorLine(string message) => Error.WriteLine($"{PalisadeCli.Name}: {ShownText.Escape(message)}");
}
