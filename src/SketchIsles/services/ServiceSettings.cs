namespace SketchIsles.Services;

/// <summary>Settings the host gives the platform services before the game scene starts.</summary>
public static class ServiceSettings
{
    /// <summary>
    /// Directory where services keep their files (activated remote values, analytics log).
    /// Null keeps them in memory only, which is what tests without a data directory want.
    /// </summary>
    public static string? DataDirectory { get; set; }

    internal static string? PathInDataDirectory(string fileName) =>
        string.IsNullOrEmpty(DataDirectory) ? null : Path.Combine(DataDirectory, fileName);
}
