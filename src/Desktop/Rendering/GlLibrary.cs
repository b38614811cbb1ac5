using System.Runtime.InteropServices;

namespace Cellblast.Desktop.Rendering;

/// <summary>Looks up OpenGL entry points Raylib does not expose in the system's OpenGL library.</summary>
internal static class GlLibrary
{
    /// <summary>The address of <paramref name="name"/>, or zero where no OpenGL library has it.</summary>
    public static IntPtr Find(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var library in libraries)
            if (NativeLibrary.TryLoad(library, out var lib) && NativeLibrary.TryGetExport(lib, name, out var f))
                return f;
        return IntPtr.Zero;
    }
}
