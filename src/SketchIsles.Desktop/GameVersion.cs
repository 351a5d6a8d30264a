using System.Reflection;
using System.Runtime.InteropServices;

namespace SketchIsles.Desktop;

/// <summary>The game's version, set in one place (Directory.Build.props) and read back from the assembly.</summary>
public static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>What --version prints: "Sketch Isles 1.0.0".</summary>
    public static string Name => $"Sketch Isles {Number}";

    /// <summary>The log's first line of a run: which build runs where, for a player's bug report.</summary>
    public static string LogLine =>
        $"{Name} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {(IsSelfContained ? "self-contained" : "on the installed .NET")}, {RuntimeInformation.OSDescription})";

    // A self-contained build carries its own runtime beside the executable.
    static bool IsSelfContained =>
        File.Exists(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "coreclr.dll" : OperatingSystem.IsMacOS() ? "libcoreclr.dylib" : "libcoreclr.so"));
}
