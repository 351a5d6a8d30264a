using System.Numerics;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// The engine's world is left-handed (z forward); Raylib's is right-handed. Mirroring z maps one onto the other:
/// points (x, y, z) -> (x, y, -z), rotations (x, y, z, w) -> (-x, -y, z, w), matrices F * M * F.
/// </summary>
internal static class Space
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion ToRaylib(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>An engine matrix (row vectors, world = local * M) mirrored into Raylib space, still in row-vector form.</summary>
    public static Matrix4x4 MirrorRowVector(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);
}
