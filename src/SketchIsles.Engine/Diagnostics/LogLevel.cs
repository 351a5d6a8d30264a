namespace SketchIsles.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    /// <summary>Details for whoever debugs (stack traces): in the log file only, never on the console.</summary>
    Debug,
}
