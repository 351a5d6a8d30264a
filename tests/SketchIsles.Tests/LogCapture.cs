using SketchIsles.Engine;

namespace SketchIsles.Tests;

/// <summary>Keeps the console quiet and every logged line for the test to look at, until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<string> Lines = new();

    public LogCapture()
    {
        Log.ConsoleEnabled = false;
        Log.MessageLogged += Capture;
    }

    void Capture(LogLevel level, string line)
    {
        lock (Lines) Lines.Add(line);
    }

    /// <summary>The lines so far, copied under the lock.</summary>
    public string[] Snapshot()
    {
        lock (Lines) return [.. Lines];
    }

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        Log.ConsoleEnabled = true;
    }
}
