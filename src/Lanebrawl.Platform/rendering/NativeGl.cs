using System.Runtime.InteropServices;

namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// The one call the drawing library does not pass on: glFlush, found in the system's OpenGL library
/// the window's context comes from. Where it cannot be found, flushing does nothing and the frame is
/// drawn as before.
/// </summary>
internal static unsafe class NativeGl
{
    private static readonly delegate* unmanaged<void> FlushCall = Find("glFlush");

    /// <summary>Hands the commands sent so far to the renderer without waiting for them.</summary>
    public static void Flush()
    {
        if (FlushCall != null) FlushCall();
    }

    private static delegate* unmanaged<void> Find(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var library in libraries)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address))
                return (delegate* unmanaged<void>)address;
        return null;
    }
}
