using Palisade.Engine;

namespace Palisade.Logging;

/// <summary>The log levels as a person types them ("debug", "info", "warning", "error").</summary>
public static class LogLevels
{
    /// <summary>Environment variable that sets what the log file records when --log-level is not given.</summary>
    public const string EnvironmentVariable = "PALISADE_LOG_LEVEL";

    /// <summary>What the log file records unless asked otherwise: the per-frame debug lines are left out.</summary>
    public const LogLevel Default = LogLevel.Info;

    public static string NameList => "debug, info, warning or error";

    /// <summary>The level named (any case, surrounding blanks ignored), or null for no such level.</summary>
    public static LogLevel? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };
}
