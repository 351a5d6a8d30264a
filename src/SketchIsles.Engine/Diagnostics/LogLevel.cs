namespace SketchIsles.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
