using System.Runtime.InteropServices;
using Raylib_cs;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// Raylib's immediate-mode batch with several vertex buffers taken in turn. With one buffer, every flush after the
/// first rewrites a buffer the software renderer still has queued, and the upload waits until everything drawn so far
/// has been rasterised; with a few, the interface is put together while the world is still being filled in.
/// </summary>
internal sealed unsafe class MultiBufferedBatch : IDisposable
{
    // Enough for the flushes of one frame (world, clip changes, render targets); a buffer comes round again only
    // after the frame before it has been shown.
    private const int Buffers = 8;
    private const int QuadsPerBuffer = 2048;

    private RenderBatch* _batch;

    public MultiBufferedBatch()
    {
        _batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Starts the software renderer on what is queued so far, without waiting for it.</summary>
    public static void Kick() => glFlush();

    [DllImport(GlLibrary.Name)]
    private static extern void glFlush();

    public void Dispose()
    {
        if (_batch == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
