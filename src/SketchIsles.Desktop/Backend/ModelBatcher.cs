using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// Draws every primitive of every model in a handful of draw calls: the unit shapes are placed on the CPU (in
/// parallel) into shared vertex buffers, and only the buffers whose shapes changed are written and sent again.
/// Software OpenGL pays a fixed cost per draw and per instance, so a few big meshes beat thousands of small ones.
/// </summary>
internal sealed class ModelBatcher : IDisposable
{
    // Small enough that one moving shape only re-sends its own few hundred neighbours, large enough for few draws.
    private const int ChunkVertices = 8192;
    private const int ChunkIndices = ChunkVertices * 5;

    private readonly struct Item
    {
        public readonly Matrix4x4 Matrix;
        public readonly Raylib_cs.Color Color;
        public readonly PrimitiveMeshes.UnitShape Shape;
        public readonly float Depth;
        public readonly int Chunk, VertexStart, IndexStart;

        public Item(in Matrix4x4 m, Raylib_cs.Color c, PrimitiveMeshes.UnitShape shape, float depth, int chunk = 0, int v = 0, int i = 0)
        {
            Matrix = m; Color = c; Shape = shape; Depth = depth; Chunk = chunk; VertexStart = v; IndexStart = i;
        }

        public Item Placed(int chunk, int v, int i) => new(Matrix, Color, Shape, Depth, chunk, v, i);

        /// <summary>Same vertices in the same place of the buffers (the distance only decides the order).</summary>
        public bool SameOutput(in Item o) =>
            ReferenceEquals(Shape, o.Shape) && VertexStart == o.VertexStart && IndexStart == o.IndexStart &&
            Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A && Matrix == o.Matrix;
    }

    private sealed class Chunk
    {
        public Mesh Mesh;
        public int Vertices, Indices;
        // What the chunk's buffers hold now, so an unchanged chunk is neither rewritten nor uploaded.
        public Item[] Held = Array.Empty<Item>();
        public int HeldCount = -1;
        public int First, Count;
        public bool Dirty;
    }

    private readonly PrimitiveMeshes _shapes;
    private readonly List<Chunk> _chunks = new();
    private Item[] _items = new Item[1024];
    private int _count;
    private int _chunkIndex, _chunkVertices, _chunkIndices;

    private readonly bool _farFirst;

    /// <summary>Opaque batches draw nearest first (hidden pixels are never shaded); see-through ones farthest first.</summary>
    public ModelBatcher(PrimitiveMeshes shapes, bool farFirst = false)
    {
        _shapes = shapes;
        _farFirst = farFirst;
    }

    public int Count => _count;

    /// <summary>Primitives whose vertices had to be placed again in the last draw (unchanged chunks are kept).</summary>
    public int RewrittenItems { get; private set; }

    public void Clear()
    {
        _count = 0;
        _chunkIndex = 0;
        _chunkVertices = 0;
        _chunkIndices = 0;
    }

    /// <summary>
    /// Queues one primitive: a Raylib-space row-vector matrix, its colour, its level of detail and its distance in
    /// front of the camera (near ones are drawn first so hidden pixels are rejected before shading). Moving ones
    /// go into chunks of their own, after the still ones, so the still ones' buffers stay as they are.
    /// </summary>
    public void Add(PrimitiveType type, in Matrix4x4 raylibRowMatrix, Raylib_cs.Color color, int detail, float depth, bool moving = false)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _items.Length);
        }
        // Ordered by coarse distance, then by arrival: a shape that moves a little keeps its place in the buffers,
        // so only its own chunk is written again.
        long band = Math.Clamp((long)MathF.Floor(depth / DepthBand), -100_000, 100_000);
        if (_farFirst) band = -band;
        _keys[_count] = (moving ? MovingKey : 0) | ((band + 100_000) << 32) | (uint)_count;
        _items[_count++] = new Item(raylibRowMatrix, color, _shapes.Shape(type, detail), depth);
    }

    private const float DepthBand = 24f;
    private const long MovingKey = 1L << 62;
    private long[] _keys = new long[1024];

    private void Place()
    {
        Array.Sort(_keys, _items, 0, _count);
        for (int i = 0; i < _count; i++)
        {
            var shape = _items[i].Shape;
            bool firstMoving = (_keys[i] & MovingKey) != 0 && (i == 0 || (_keys[i - 1] & MovingKey) == 0);
            if (_chunkVertices + shape.Positions.Length > ChunkVertices || _chunkIndices + shape.Indices.Length > ChunkIndices ||
                (firstMoving && _chunkVertices > 0))
            {
                _chunkIndex++;
                _chunkVertices = 0;
                _chunkIndices = 0;
            }
            _items[i] = _items[i].Placed(_chunkIndex, _chunkVertices, _chunkIndices);
            _chunkVertices += shape.Positions.Length;
            _chunkIndices += shape.Indices.Length;
        }
    }

    public void Draw(Raylib_cs.Material material)
    {
        if (_count == 0) return;
        Place();
        while (_chunks.Count <= _chunkIndex) _chunks.Add(NewChunk());
        foreach (var c in _chunks) { c.Vertices = 0; c.Indices = 0; c.Count = 0; c.First = 0; }
        for (int i = 0; i < _count; i++)
        {
            ref readonly var it = ref _items[i];
            var shape = it.Shape;
            var c = _chunks[it.Chunk];
            if (c.Count++ == 0) c.First = i;
            c.Vertices = Math.Max(c.Vertices, it.VertexStart + shape.Positions.Length);
            c.Indices = Math.Max(c.Indices, it.IndexStart + shape.Indices.Length);
        }

        int dirtyItems = 0;
        foreach (var c in _chunks)
        {
            c.Dirty = c.Count != c.HeldCount;
            for (int i = 0; !c.Dirty && i < c.Count; i++) c.Dirty = !_items[c.First + i].SameOutput(in c.Held[i]);
            if (!c.Dirty) continue;
            if (c.Held.Length < c.Count) c.Held = new Item[Math.Max(c.Count, c.Held.Length * 2)];
            Array.Copy(_items, c.First, c.Held, 0, c.Count);
            c.HeldCount = c.Count;
            dirtyItems += c.Count;
        }
        RewrittenItems = dirtyItems;

        if (dirtyItems > 0)
        {
            var ranges = Partitioner.Create(0, _count, Math.Max(64, _count / (Environment.ProcessorCount * 2)));
            Parallel.ForEach(ranges, range =>
            {
                for (int i = range.Item1; i < range.Item2; i++)
                    if (_chunks[_items[i].Chunk].Dirty) Write(in _items[i]);
            });
        }

        for (int k = 0; k <= _chunkIndex; k++)
        {
            var c = _chunks[k];
            if (c.Indices == 0) continue;
            if (c.Dirty) Upload(c);
            var mesh = c.Mesh;
            mesh.TriangleCount = c.Indices / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    private unsafe void Write(in Item it)
    {
        var shape = it.Shape;
        var mesh = _chunks[it.Chunk].Mesh;
        var pos = (Vector3*)mesh.Vertices + it.VertexStart;
        var nor = (Vector3*)mesh.Normals + it.VertexStart;
        var col = (Raylib_cs.Color*)mesh.Colors + it.VertexStart;
        var idx = mesh.Indices + it.IndexStart;
        ref readonly var m = ref it.Matrix;
        // Normals of a rotated and scaled shape: divide by the squared scale of each axis, then rotate.
        var inv = new Vector3(
            1f / MathF.Max(1e-12f, m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
            1f / MathF.Max(1e-12f, m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
            1f / MathF.Max(1e-12f, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
        var p = shape.Positions;
        var n = shape.Normals;
        for (int v = 0; v < p.Length; v++)
        {
            pos[v] = Vector3.Transform(p[v], m);
            var nn = Vector3.TransformNormal(n[v] * inv, m);
            float len = nn.Length();
            nor[v] = len > 0 ? nn / len : Vector3.UnitY;
            col[v] = it.Color;
        }
        var src = shape.Indices;
        ushort baseVertex = (ushort)it.VertexStart;
        for (int i = 0; i < src.Length; i++) idx[i] = (ushort)(src[i] + baseVertex);
    }

    private static unsafe void Upload(Chunk c)
    {
        var m = c.Mesh;
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, c.Vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, c.Vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, c.Vertices * 4, 0);
        Raylib.UpdateMeshBuffer(m, 6, m.Indices, c.Indices * sizeof(ushort), 0);
    }

    private static Chunk NewChunk()
    {
        var mesh = new Mesh { VertexCount = ChunkVertices, TriangleCount = ChunkIndices / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh };
    }

    public void Dispose()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
    }
}
