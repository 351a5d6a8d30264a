using Raylib_cs;

namespace SketchIsles.Desktop.Backend;

internal static class Screenshot
{
    /// <summary>
    /// Writes what has been drawn into the back buffer this frame. Call before EndDrawing: the pending batch is
    /// flushed first, otherwise the last draw calls are missing from the picture.
    /// </summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

internal static class Display
{
    /// <summary>Opening a window without a display server kills the process inside the native library, so look first.</summary>
    public static bool IsAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
