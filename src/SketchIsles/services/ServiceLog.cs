namespace SketchIsles.Services;

/// <summary>Log lines of the platform services; may be called from any thread.</summary>
internal static class ServiceLog
{
    /// <summary>Tests listen here to see which lines were written.</summary>
    internal static event Action<string>? Written;

    public static void Info(string line)
    {
        Console.WriteLine(line);
        Written?.Invoke(line);
    }

    public static void Error(string line)
    {
        Console.Error.WriteLine(line);
        Written?.Invoke(line);
    }
}
