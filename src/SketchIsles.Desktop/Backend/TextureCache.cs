using SketchIsles.Engine;
using RlTexture = Raylib_cs.Texture2D;
using Raylib_cs;

namespace SketchIsles.Desktop.Backend;

/// <summary>GPU copies of engine pictures: uploaded on first use, refreshed when their version moves, freed when gone.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public bool Owned;
        public long LastFrame;
    }

    private sealed class TargetEntry
    {
        public RenderTexture2D Target;
        public int Version;
        public long LastFrame, LastDrawn;
    }

    /// <summary>Frames after the last drawing into a target before its depth buffer is given back.</summary>
    public const int KeepDepthFrames = 120;

    private readonly Dictionary<Engine.Texture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    // Targets are held weakly: a picture the game lets go of (without destroying it) frees its GPU target too.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTexture, TargetEntry> _targets = new();
    private readonly List<(WeakReference<RenderTexture> picture, TargetEntry entry)> _targetList = new();
    private readonly HashSet<string> _warned = new();
    private readonly Action<string> _warn;
    private RlTexture _white;
    private long _frame;

    public TextureCache(Action<string> warn)
    {
        _warn = warn;
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public RlTexture White => _white;

    public void BeginFrame() => _frame++;

    /// <summary>The render target behind an off-screen picture, made or remade to its size.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var e))
        {
            e.LastFrame = _frame;
            if (e.Version == rt.Version) return e.Target;
            // Resized: the old picture goes, a new target of the new size takes its place.
            Raylib.UnloadRenderTexture(e.Target);
            e.Target = NewTarget(rt);
            e.Version = rt.Version;
            return e.Target;
        }
        var entry = new TargetEntry { Target = NewTarget(rt), Version = rt.Version, LastFrame = _frame };
        _targets.Add(rt, entry);
        _targetList.Add((new WeakReference<RenderTexture>(rt), entry));
        return entry.Target;
    }

    /// <summary>
    /// The render target to draw a camera into, with a depth buffer: a target drawn once (a photographed icon) gives
    /// its depth buffer back a little later, and gets a new one if it is drawn into again.
    /// </summary>
    public RenderTexture2D TargetToDraw(RenderTexture rt)
    {
        Target(rt);
        var e = _targets.TryGetValue(rt, out var found) ? found : throw new InvalidOperationException("no target");
        e.LastDrawn = _frame;
        if (e.Target.Depth.Id == 0)
        {
            e.Target.Depth.Id = Rlgl.LoadTextureDepth(rt.width, rt.height, true);
            e.Target.Depth.Width = rt.width;
            e.Target.Depth.Height = rt.height;
            Rlgl.FramebufferAttach(e.Target.Id, e.Target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        return e.Target;
    }

    private static void ReleaseDepth(TargetEntry e)
    {
        uint depth = e.Target.Depth.Id;
        if (depth == 0) return;
        if (_deleteMissing) return;
        Rlgl.FramebufferAttach(e.Target.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        try
        {
            GlDeleteRenderbuffers(1, ref depth);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Windows' system library exports only the oldest calls: the depth buffer then stays with its target
            _deleteMissing = true;
            Rlgl.FramebufferAttach(e.Target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            return;
        }
        e.Target.Depth.Id = 0;
    }

    private static bool _deleteMissing;

    [System.Runtime.InteropServices.DllImport(GlLibrary.Name, EntryPoint = "glDeleteRenderbuffers")]
    private static extern void GlDeleteRenderbuffers(int count, ref uint ids);

    private static RenderTexture2D NewTarget(RenderTexture rt)
    {
        var target = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(target.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return target;
    }

    /// <summary>
    /// The GPU texture for a picture (for render textures, the colour of their target). Returns false for
    /// destroyed, released or unreadable pictures. Render-texture pictures are stored upside down.
    /// </summary>
    public bool TryGet(Engine.Texture? tex, out RlTexture texture, out bool flippedY)
    {
        texture = _white;
        flippedY = false;
        if (tex is null || tex.IsDestroyed) return false;
        if (tex is RenderTexture rt)
        {
            if (!rt.IsCreated) return false;
            texture = Target(rt).Texture;
            flippedY = true;
            return true;
        }
        if (_textures.TryGetValue(tex, out var e) && e.Version == tex.Version)
        {
            e.LastFrame = _frame;
            texture = e.Texture;
            return e.Owned;
        }
        if (tex is not Engine.Texture2D t2) return false;
        if (e != null && e.Owned)
        {
            // Same size: upload the new pixels in place.
            if (t2.RawPixels != null && e.Texture.Width == t2.width && e.Texture.Height == t2.height)
            {
                UploadPixels(e.Texture, t2);
                e.Version = tex.Version;
                e.LastFrame = _frame;
                texture = e.Texture;
                return true;
            }
            Raylib.UnloadTexture(e.Texture);
        }
        var entry = new Entry { Version = tex.Version, LastFrame = _frame };
        if (t2.FilePath != null)
        {
            if (File.Exists(t2.FilePath)) entry.Texture = Raylib.LoadTexture(t2.FilePath);
            entry.Owned = entry.Texture.Id != 0;
            if (!entry.Owned && _warned.Add(t2.FilePath)) _warn($"Picture '{t2.FilePath}' could not be loaded.");
            else if (entry.Owned) t2.SetLoadedSize(entry.Texture.Width, entry.Texture.Height);
        }
        else if (t2.RawPixels != null)
        {
            var img = Raylib.GenImageColor(t2.width, t2.height, Raylib_cs.Color.Blank);
            entry.Texture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            UploadPixels(entry.Texture, t2);
            entry.Owned = true;
        }
        if (entry.Owned)
        {
            Raylib.SetTextureFilter(entry.Texture, tex.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(entry.Texture, tex.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        _textures[tex] = entry;
        texture = entry.Owned ? entry.Texture : _white;
        return entry.Owned;
    }

    /// <summary>Engine pictures keep the bottom row first; GPU textures here take the top row first.</summary>
    private static void UploadPixels(RlTexture texture, Engine.Texture2D t2)
    {
        var src = t2.RawPixels!;
        int stride = t2.width * 4;
        var flipped = new byte[src.Length];
        for (int y = 0; y < t2.height; y++)
            Buffer.BlockCopy(src, y * stride, flipped, (t2.height - 1 - y) * stride, stride);
        Raylib.UpdateTexture(texture, flipped);
    }

    /// <summary>Frees copies of pictures destroyed, and of in-memory or file pictures unused for a while.</summary>
    public void Sweep()
    {
        foreach (var (k, e) in _textures.ToArray())
            if (k.IsDestroyed || _frame - e.LastFrame > 600)
            {
                if (e.Owned) Raylib.UnloadTexture(e.Texture);
                _textures.Remove(k);
            }
        // A render target holds the only copy of what was drawn into it (a photographed icon, say), so it stays
        // until its picture is released or destroyed, however long it goes unshown.
        for (int i = _targetList.Count - 1; i >= 0; i--)
        {
            var (weak, e) = _targetList[i];
            bool alive = weak.TryGetTarget(out var rt);
            if (alive && !rt!.IsDestroyed && rt.IsCreated)
            {
                if (_frame - e.LastDrawn > KeepDepthFrames) ReleaseDepth(e);
                continue;
            }
            Raylib.UnloadRenderTexture(e.Target);
            if (alive) _targets.Remove(rt!);
            _targetList.RemoveAt(i);
        }
    }

    /// <summary>What the copies hold, for the benchmarks: pictures and render targets, and their pixels at four bytes each.</summary>
    public string Describe()
    {
        long pictures = 0, managed = 0;
        foreach (var (k, e) in _textures)
            if (e.Owned)
            {
                pictures += (long)e.Texture.Width * e.Texture.Height * 4;
                if (k is Engine.Texture2D { RawPixels: { } raw }) managed += raw.Length;
            }
        long targets = 0, depths = 0;
        int withDepth = 0;
        foreach (var (_, e) in _targetList)
        {
            targets += (long)e.Target.Texture.Width * e.Target.Texture.Height * 4;
            if (e.Target.Depth.Id != 0) { depths += (long)e.Target.Texture.Width * e.Target.Texture.Height * 4; withDepth++; }
        }
        const double Mb = 1024 * 1024;
        return FormattableString.Invariant(
            $"{_textures.Count} pictures {pictures / Mb:0.0} MB (their pixels also kept in the managed heap: {managed / Mb:0.0} MB), {_targetList.Count} render targets {targets / Mb:0.0} MB, {withDepth} depth buffers {depths / Mb:0.0} MB");
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) if (e.Owned) Raylib.UnloadTexture(e.Texture);
        foreach (var (_, e) in _targetList) Raylib.UnloadRenderTexture(e.Target);
        _textures.Clear();
        _targetList.Clear();
        _targets.Clear();
        Raylib.UnloadTexture(_white);
    }
}
