using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. Closing a window unloads them, and the
/// drawing layer keeps its function pointers into them from the first window; a later window in the same process
/// would then call into unmapped code. Holding our own reference keeps every pointer valid.
/// </summary>
internal static class GraphicsLibraries
{
    private static readonly string[] Names =
    {
        "libGL.so.1", "libGLX.so.0", "libGLdispatch.so.0", "libGLX_mesa.so.0", "libEGL.so.1", "libEGL_mesa.so.0",
        "libgallium_dri.so", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/x86_64-linux-gnu/dri/libdril_dri.so",
        "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so",
    };

    private static bool _pinned;

    /// <summary>Loads (and never frees) whichever of the libraries exist here.</summary>
    public static void Pin()
    {
        if (_pinned || !OperatingSystem.IsLinux())
        {
            return;
        }
        _pinned = true;
        foreach (var name in Names)
        {
            NativeLibrary.TryLoad(name, out _);
        }
    }
}
