using System.Numerics;
using Raylib_cs;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Backend;

/// <summary>A tube uploaded as one or more Raylib meshes (Raylib indexes with 16 bits, so long lines are split by rings).</summary>
internal sealed class GpuTube : IDisposable
{
    private const int MaxVertices = 65535;
    private readonly List<Mesh> _meshes = new();

    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    public int MeshCount => _meshes.Count;

    public GpuTube(TubeMesh tube)
    {
        if (tube.RingCount < 2) return;
        int ring = tube.RingSize, sides = ring - 1;
        int capVerts = tube.VertexCount - tube.RingCount * ring;
        int ringsPerChunk = Math.Max(2, (MaxVertices - capVerts) / ring);
        for (int first = 0; first < tube.RingCount - 1; first += ringsPerChunk - 1)
        {
            int last = Math.Min(tube.RingCount - 1, first + ringsPerChunk - 1);
            bool startCap = first == 0 && capVerts > 0, endCap = last == tube.RingCount - 1 && capVerts > 0;
            _meshes.Add(Upload(tube, first, last, startCap, endCap, sides));
        }
    }

    private unsafe Mesh Upload(TubeMesh tube, int firstRing, int lastRing, bool startCap, bool endCap, int sides)
    {
        int ring = tube.RingSize;
        int rings = lastRing - firstRing + 1;
        int capSize = sides + 1;
        int vcount = rings * ring + (startCap ? capSize : 0) + (endCap ? capSize : 0);
        int tcount = (rings - 1) * sides * 2 + (startCap ? sides : 0) + (endCap ? sides : 0);

        var mesh = new Mesh { VertexCount = vcount, TriangleCount = tcount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = (Vector3*)mesh.Vertices;
        var nor = (Vector3*)mesh.Normals;
        var uv = (Vector2*)mesh.TexCoords;
        var col = (Raylib_cs.Color*)mesh.Colors;
        var idx = mesh.Indices;

        int v = 0;
        void CopyVertex(int src)
        {
            pos[v] = tube.Positions[src];
            nor[v] = tube.Normals[src];
            uv[v] = tube.TexCoords[src];
            var c = tube.Colors[src];
            col[v] = new Raylib_cs.Color(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
            v++;
        }
        for (int r = firstRing; r <= lastRing; r++)
            for (int j = 0; j < ring; j++) CopyVertex(r * ring + j);

        int i = 0;
        for (int r = 0; r < rings - 1; r++)
        {
            int a0 = r * ring, b0 = (r + 1) * ring;
            for (int j = 0; j < sides; j++)
            {
                idx[i++] = (ushort)(a0 + j); idx[i++] = (ushort)(a0 + j + 1); idx[i++] = (ushort)(b0 + j);
                idx[i++] = (ushort)(b0 + j); idx[i++] = (ushort)(a0 + j + 1); idx[i++] = (ushort)(b0 + j + 1);
            }
        }

        int capBase = tube.RingCount * ring;
        void CopyCap(int srcStart, bool reverse)
        {
            int centre = v;
            for (int k = 0; k < capSize; k++) CopyVertex(srcStart + k);
            for (int j = 0; j < sides; j++)
            {
                int a = centre + 1 + j, b = centre + 1 + (j + 1) % sides;
                idx[i++] = (ushort)centre;
                idx[i++] = (ushort)(reverse ? b : a);
                idx[i++] = (ushort)(reverse ? a : b);
            }
        }
        if (startCap) CopyCap(capBase, reverse: true);
        if (endCap) CopyCap(capBase + capSize, reverse: false);

        Raylib.UploadMesh(ref mesh, false);
        VertexCount += vcount;
        TriangleCount += tcount;
        return mesh;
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
