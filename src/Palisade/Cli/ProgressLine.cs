namespace Palisade.Cli;

/// <summary>
/// A long command's progress on standard error. On a terminal one line is rewritten in place (a
/// carriage return, the new text, spaces over what is left of the old); elsewhere (a file, a pipe,
/// a test) nothing is written until <see cref="Finish"/> writes the one closing line, so logs are
/// not filled with every step. Safe to call from several threads.
/// </summary>
public sealed class ProgressLine
{
    private readonly TextWriter _error;
    private readonly bool _terminal;
    private readonly Lock _lock = new();
    private string _shown = "";

    public ProgressLine(TextWriter error, bool terminal)
    {
        _error = error;
        _terminal = terminal;
    }

    public static ProgressLine For(CliContext context) => new(context.Error, context.ErrorIsTerminal);

    /// <summary>Shows the text in place of the last one (on a terminal only); the same text again writes nothing.</summary>
    public void Update(string text)
    {
        if (!_terminal) return;
        lock (_lock)
        {
            if (text == _shown) return;
            Rewrite(text);
            _error.Flush();
        }
    }

    /// <summary>The closing line: on a terminal it replaces the progress line and ends it; elsewhere it is the only line.</summary>
    public void Finish(string text)
    {
        lock (_lock)
        {
            if (_terminal) Rewrite(text);
            else _error.Write(text);
            _error.Write('\n');
            _error.Flush();
            _shown = "";
        }
    }

    private void Rewrite(string text)
    {
        _error.Write('\r');
        _error.Write(text);
        if (_shown.Length > text.Length) _error.Write(new string(' ', _shown.Length - text.Length));
        _shown = text;
    }
}
