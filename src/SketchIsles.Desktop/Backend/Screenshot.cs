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

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// True when the named display answers. A display that is named but does not answer crashes the window
    /// library as surely as none at all, so on X11 the connection is tried first.
    /// </summary>
    public static bool Answers(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            try
            {
                var d = XOpenDisplay(x);
                if (d != IntPtr.Zero)
                {
                    XCloseDisplay(d);
                    return true;
                }
                problem = $"The display '{x}' does not answer";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the X library the window library cannot use X either; Wayland may still serve.
                problem = $"The X11 library is missing, so display '{x}' cannot be used";
            }
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(wayland))
        {
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtimeDir ?? "", wayland);
            if (File.Exists(socket)) return true;
            problem ??= $"The Wayland display '{wayland}' does not answer";
        }
        problem ??= "No display found (DISPLAY and WAYLAND_DISPLAY are unset)";
        return false;
    }
}
