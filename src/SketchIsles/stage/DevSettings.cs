namespace SketchIsles.Stage;

/// <summary>Developer aids switched on from the command line; all off in a normal run.</summary>
public static class DevSettings
{
    /// <summary>Finish queued build and upgrade tasks by themselves after their build time (until characters can).</summary>
    public static bool AutoBuild;
}
