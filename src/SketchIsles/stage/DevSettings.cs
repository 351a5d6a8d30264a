namespace SketchIsles.Stage;

/// <summary>Developer aids switched on from the command line; all off in a normal run.</summary>
public static class DevSettings
{
    sealed class Values { public bool AutoBuild; }

    /// <summary>Finish queued build and upgrade tasks by themselves after their build time (until characters can).</summary>
    public static bool AutoBuild
    {
        get => Engine.RunLocal<Values>.Value.AutoBuild;
        set => Engine.RunLocal<Values>.Value.AutoBuild = value;
    }
}
