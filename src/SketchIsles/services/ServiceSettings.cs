namespace SketchIsles.Services;

/// <summary>Settings the host gives the platform services before the game scene starts.</summary>
public static class ServiceSettings
{
    sealed class Values { public string? DataDirectory; }

    /// <summary>
    /// Directory where this run's services keep their files (activated remote values, analytics log).
    /// Null keeps them in memory only, which is what tests without a data directory want.
    /// </summary>
    public static string? DataDirectory
    {
        get => Engine.RunLocal<Values>.Value.DataDirectory;
        set => Engine.RunLocal<Values>.Value.DataDirectory = value;
    }

    internal static string? PathInDataDirectory(string fileName) =>
        string.IsNullOrEmpty(DataDirectory) ? null : Path.Combine(DataDirectory, fileName);
}
