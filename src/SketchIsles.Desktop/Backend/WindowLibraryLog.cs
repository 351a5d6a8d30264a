using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// Raylib's messages pass through here. Only its errors reach standard output, as before; its warnings are read for
/// one case: when the window library cannot start (the display went away between our check and the window, which
/// happens when virtual screens are started and stopped side by side), raylib carries on into OpenGL without a
/// context and the process dies of a segmentation fault without a word. We stop it first, with the reason.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    static string? _lastLibraryError;

    public static void Install() => Raylib.SetTraceLogCallback(&OnMessage);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // "GLFW: Error: 65550 Description: X11: Failed to open display :99"
            if (message.StartsWith("GLFW: Error:", StringComparison.Ordinal))
            {
                int at = message.IndexOf("Description:", StringComparison.Ordinal);
                _lastLibraryError = (at >= 0 ? message[(at + "Description:".Length)..] : message["GLFW: Error:".Length..]).Trim();
            }
            if (message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
            {
                var display = Environment.GetEnvironmentVariable("DISPLAY");
                Console.Error.WriteLine($"The window could not be opened on display '{display}': {_lastLibraryError ?? message}; run with --headless.");
                Console.Error.Flush();
                Environment.Exit(2);
            }
            if (level >= (int)TraceLogLevel.Error) Console.WriteLine(message);
        }
        catch (Exception)
        {
            // nothing may leave a native callback
        }
    }
}
