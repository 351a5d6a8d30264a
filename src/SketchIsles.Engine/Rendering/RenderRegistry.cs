namespace SketchIsles.Engine;

/// <summary>
/// The enabled render components of this run, kept as they switch on and off, so a backend drawing every frame
/// need not scan the whole scene for them. Lists keep the order the components were enabled in.
/// </summary>
public sealed class RenderRegistry
{
    internal readonly List<MeshRenderer> _meshes = new();
    internal readonly List<LineRenderer> _lines = new();
    internal readonly List<ParticleEffect> _effects = new();
    internal readonly List<Light> _lights = new();

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    /// <summary>The registry of the current run.</summary>
    public static RenderRegistry Current => Runtime.Current.Service<RenderRegistry>();
}
