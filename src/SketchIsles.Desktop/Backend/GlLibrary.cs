using System.Reflection;
using System.Runtime.InteropServices;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// The few OpenGL calls the renderer makes itself are declared against Linux's library name; on Windows and macOS
/// that name is mapped to the system's OpenGL library, so the same declarations serve every build.
/// </summary>
internal static class GlLibrary
{
    public const string Name = "libGL.so.1";

    public static void Install() => NativeLibrary.SetDllImportResolver(typeof(GlLibrary).Assembly, Resolve);

    static IntPtr Resolve(string library, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (library != Name) return IntPtr.Zero;
        string? system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : null;
        return system != null && NativeLibrary.TryLoad(system, assembly, searchPath, out var handle) ? handle : IntPtr.Zero;
    }
}
