using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Asks the current OpenGL context what it is: renderer, vendor and version strings, and its video memory through
/// whichever query the driver offers (the NVX memory info, else the GLX renderer query of Mesa drivers), 0 without one.
/// Must run on the thread that holds the context.
/// </summary>
internal static partial class GraphicsProbe
{
    private const string GlLibrary = "libGL.so.1";
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;
    private const uint GlNoError = 0;
    private const int GpuMemoryTotalNvx = 0x9048;
    private const int GlxRendererVideoMemoryMesa = 0x8187;

    /// <summary>The context's facts; <see cref="GraphicsFacts.None"/> parts where the library cannot be reached.</summary>
    public static GraphicsFacts Read()
    {
        if (!OperatingSystem.IsLinux())
        {
            return GraphicsFacts.None;
        }
        try
        {
            return new GraphicsFacts(Text(GlRenderer), Text(GlVendor), Text(GlVersion), MemoryMegabytes());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return GraphicsFacts.None;
        }
    }

    private static string Text(uint name)
    {
        var pointer = glGetString(name);
        return pointer == IntPtr.Zero ? "Unknown" : Marshal.PtrToStringUTF8(pointer) ?? "Unknown";
    }

    private static int MemoryMegabytes()
    {
        while (glGetError() != GlNoError)
        {
            // Clear errors left by earlier calls, so the check below sees only the query's own.
        }
        var kilobytes = 0;
        glGetIntegerv(GpuMemoryTotalNvx, ref kilobytes);
        if (glGetError() == GlNoError && kilobytes > 0)
        {
            return kilobytes / 1024;
        }
        var query = glXGetProcAddressARB("glXQueryCurrentRendererIntegerMESA");
        if (query == IntPtr.Zero)
        {
            return 0;
        }
        unsafe
        {
            var megabytes = 0u;
            var ask = (delegate* unmanaged<int, uint*, int>)query;
            return ask(GlxRendererVideoMemoryMesa, &megabytes) != 0 ? (int)Math.Min(int.MaxValue, megabytes) : 0;
        }
    }

    [LibraryImport(GlLibrary)]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport(GlLibrary)]
    private static partial uint glGetError();

    [LibraryImport(GlLibrary)]
    private static partial void glGetIntegerv(int name, ref int value);

    [LibraryImport(GlLibrary, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
}
