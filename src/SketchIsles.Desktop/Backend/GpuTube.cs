using System.Numerics;
using Raylib_cs;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// One or more tubes uploaded together as few Raylib meshes as possible (Raylib indexes with 16 bits, so a mesh
/// holds at most 65,535 vertices; tubes are packed whole into a mesh and a longer one is cut between triangles).
/// Ribbons (<see cref="TubeMesh.BuildRibbon"/>) carry their sides and half widths as the second texture coordinates.
/// </summary>
internal sealed class GpuTube : IDisposable
{
    private const int MaxVertices = 65535;
    private readonly List<Mesh> _meshes = new();

    // Scratch space shared by every upload (all on the drawing thread), so building a mesh leaves no garbage.
    private static readonly List<Vector3> _pos = new(), _nor = new();
    private static readonly List<Vector2> _uv = new(), _offset = new();
    private static readonly List<Raylib_cs.Color> _col = new();
    private static readonly List<ushort> _idx = new();
    private static int[] _map = Array.Empty<int>();

    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    public int MeshCount => _meshes.Count;

    public GpuTube(TubeMesh tube) : this(new[] { tube }) { }

    public GpuTube(IEnumerable<TubeMesh> tubes)
    {
        var map = _map;
        foreach (var tube in tubes)
        {
            if (tube.TriangleCount == 0) continue;
            if (_pos.Count + tube.VertexCount > MaxVertices) Flush();
            if (map.Length < tube.VertexCount) _map = map = new int[tube.VertexCount];
            Array.Fill(map, -1, 0, tube.VertexCount);
            var indices = tube.Indices;
            for (int t = 0; t < indices.Length; t += 3)
            {
                if (_pos.Count + 3 > MaxVertices)
                {
                    // Only a tube longer than a whole mesh gets here: it goes on in the next one.
                    Flush();
                    Array.Fill(map, -1, 0, tube.VertexCount);
                }
                for (int k = 0; k < 3; k++)
                {
                    int src = indices[t + k];
                    if (map[src] < 0)
                    {
                        map[src] = _pos.Count;
                        _pos.Add(tube.Positions[src]);
                        _nor.Add(tube.Normals[src]);
                        _uv.Add(tube.TexCoords[src]);
                        if (tube.Offsets.Length > 0) _offset.Add(tube.Offsets[src]);
                        var c = tube.Colors[src];
                        _col.Add(new Raylib_cs.Color(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W)));
                    }
                    _idx.Add((ushort)map[src]);
                }
            }
        }
        Flush();
    }

    private unsafe void Flush()
    {
        if (_idx.Count == 0) return;
        var mesh = new Mesh { VertexCount = _pos.Count, TriangleCount = _idx.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        bool ribbon = _offset.Count == _pos.Count;
        if (ribbon) mesh.AllocTexCoords2();
        mesh.AllocIndices();
        var pos = (Vector3*)mesh.Vertices;
        var nor = (Vector3*)mesh.Normals;
        var uv = (Vector2*)mesh.TexCoords;
        var col = (Raylib_cs.Color*)mesh.Colors;
        for (int i = 0; i < _pos.Count; i++)
        {
            pos[i] = _pos[i];
            nor[i] = _nor[i];
            uv[i] = _uv[i];
            col[i] = _col[i];
        }
        if (ribbon)
        {
            var off = (Vector2*)mesh.TexCoords2;
            for (int i = 0; i < _pos.Count; i++) off[i] = _offset[i];
        }
        for (int i = 0; i < _idx.Count; i++) mesh.Indices[i] = _idx[i];
        Raylib.UploadMesh(ref mesh, false);
        // The GPU has its copy; keeping the one in memory as well would double what every tube costs. The
        // indices stay: Raylib draws indexed only while the mesh still holds them.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        if (ribbon) Raylib.MemFree(mesh.TexCoords2);
        mesh.TexCoords2 = null;
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        _meshes.Add(mesh);
        VertexCount += _pos.Count;
        TriangleCount += _idx.Count / 3;
        _pos.Clear();
        _nor.Clear();
        _uv.Clear();
        _col.Clear();
        _offset.Clear();
        _idx.Clear();
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Draw(Raylib_cs.Material material, Matrix4x4 raylibTransform)
    {
        foreach (var m in _meshes) Raylib.DrawMesh(m, material, raylibTransform);
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
