using Raylib_cs;

namespace SketchIsles.Desktop.Backend;

internal static class Screenshot
{
    /// <summary>
    /// Writes what has been drawn into the back buffer this frame. Call before EndDrawing: the pending batch is
    /// flushed first, otherwise the last draw calls are missing from the picture.
    /// </summary>
    public static bool Save(string path) => Save(path, out _);

    /// <summary>As <see cref="Save(string)"/>, also measuring how much the picture varies (0 for a blank one).</summary>
    public static unsafe bool Save(string path, out float greyDeviation)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            greyDeviation = Deviation(image);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static unsafe float Deviation(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int n = image.Width * image.Height;
            if (n == 0) return 0;
            double sum = 0, sq = 0;
            // every 7th pixel is plenty to tell a picture from a blank one
            int count = 0;
            for (int i = 0; i < n; i += 7)
            {
                var c = colors[i];
                double g = (0.299 * c.R + 0.587 * c.G + 0.114 * c.B) / 255.0;
                sum += g;
                sq += g * g;
                count++;
            }
            double mean = sum / count;
            return (float)Math.Sqrt(Math.Max(0, sq / count - mean * mean));
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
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

    /// <summary>Waits between tries of a display that does not answer: a busy display server can miss one.</summary>
    internal static readonly TimeSpan[] RetryWaits =
        [TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(400), TimeSpan.FromMilliseconds(800)];

    /// <summary>
    /// True when the named display answers. A display that is named but does not answer crashes the window
    /// library as surely as none at all, so on X11 the connection is tried first, a few times over about a
    /// second and a half before giving up.
    /// </summary>
    public static bool Answers(out string? problem)
    {
        problem = null;
        if (_answered) return true;
        _answered = AnswersNow(out problem);
        return _answered;
    }

    // A display that answered once in this process is not asked again: each new connection costs the server a
    // client set-up, and the window library opens its own right after.
    static bool _answered;

    static bool AnswersNow(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            try
            {
                if (Retry(() => XAnswers(x), RetryWaits, Thread.Sleep)) return true;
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

    static bool XAnswers(string name)
    {
        var d = XOpenDisplay(name);
        if (d == IntPtr.Zero) return false;
        XCloseDisplay(d);
        return true;
    }

    /// <summary>Tries once, then once more after each wait, until a try succeeds.</summary>
    internal static bool Retry(Func<bool> attempt, IReadOnlyList<TimeSpan> waits, Action<TimeSpan> sleep)
    {
        if (attempt()) return true;
        foreach (var wait in waits)
        {
            sleep(wait);
            if (attempt()) return true;
        }
        return false;
    }
}
