using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Hears the window's key, mouse-button and pointer events as the windowing layer delivers them, in order, into an
/// <see cref="InputEvents"/>. The drawing library keeps only each key's and button's state at the end of its
/// event poll, so a press and release between two polls is lost there; this listens on the windowing layer's own
/// callbacks, found through the library's symbol table, and passes every event on to the callbacks the drawing
/// library set, so its own state stays as it was. Where the library does not name those functions the hook is
/// not installed and the input falls back to polling.
/// </summary>
internal static unsafe class WindowInputEvents
{
    private const int Release = 0;
    private const int Press = 1;

    private static readonly string[] Functions =
    [
        "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback",
        "glfwSetCursorPosCallback",
    ];

    // The one open window's listeners: native callbacks carry no state of ours.
    private static InputEvents? _queue;
    private static Key[] _keys = [];
    private static IntPtr _window;
    private static IntPtr _previousKey;
    private static IntPtr _previousButton;
    private static IntPtr _previousCursor;
    private static Vector2 _cursor;

    /// <summary>Whether events of the open window go to a queue.</summary>
    public static bool IsInstalled => _queue != null;

    /// <summary>Sends the open window's events to <paramref name="queue"/>; gives why not when it cannot.</summary>
    public static bool TryInstall(InputEvents queue, Func<int, Key> keyOf, out string? whyNot)
    {
        Uninstall();
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "only the Linux build of the drawing library is read";
            return false;
        }
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null)
        {
            whyNot = "the drawing library is not mapped in this process";
            return false;
        }
        var symbols = ElfSymbols.Find(path, Functions);
        foreach (var name in Functions)
        {
            if (!symbols.ContainsKey(name))
            {
                whyNot = $"the drawing library [{path}] does not name [{name}]";
                return false;
            }
        }
        if (!NativeLibrary.TryLoad(path, out var handle) ||
            !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow) ||
            !NativeLibrary.TryGetExport(handle, "CloseWindow", out var closeWindow))
        {
            whyNot = $"the drawing library [{path}] cannot be opened";
            return false;
        }
        // The table gives offsets from the load address; two exported functions must agree on where that is.
        var bias = (long)initWindow - (long)symbols["InitWindow"];
        if ((long)closeWindow - (long)symbols["CloseWindow"] != bias)
        {
            whyNot = $"the symbol table of [{path}] does not match the library loaded";
            return false;
        }
        IntPtr At(string name) => new(bias + (long)symbols[name]);

        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetCurrentContext"))();
        if (window == IntPtr.Zero)
        {
            whyNot = "no window is open";
            return false;
        }
        var keys = new Key[512];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = keyOf(i);
        }
        _keys = keys;
        _window = window;
        var mouse = Raylib.GetMousePosition();
        _cursor = ToPixels(mouse.X, mouse.Y);
        _queue = queue;
        _previousKey = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetKeyCallback"))(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        _previousButton = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback"))(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        _previousCursor = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetCursorPosCallback"))(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
        whyNot = null;
        return true;
    }

    /// <summary>Stops queueing; the window's own callbacks go with the window when it closes.</summary>
    public static void Uninstall()
    {
        _queue = null;
        _window = IntPtr.Zero;
        _previousKey = _previousButton = _previousCursor = IntPtr.Zero;
    }

    /// <summary>The file of the mapped library whose name is <paramref name="fileName"/>, from the process's memory map.</summary>
    private static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var slash = line.IndexOf('/');
                if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal))
                {
                    return line[slash..];
                }
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>Window coordinates (from the top left, in screen units) as the engine's pixels from the bottom left.</summary>
    internal static Vector2 ToPixels(double x, double y)
    {
        var screenWidth = Math.Max(Raylib.GetScreenWidth(), 1);
        var screenHeight = Math.Max(Raylib.GetScreenHeight(), 1);
        var scaleX = Raylib.GetRenderWidth() / (float)screenWidth;
        var scaleY = Raylib.GetRenderHeight() / (float)screenHeight;
        return new Vector2((float)x * scaleX, (screenHeight - (float)y) * scaleY);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_previousKey != IntPtr.Zero)
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)_previousKey)(window, key, scancode, action, mods);
        }
        if (window == _window && _queue != null && (action == Press || action == Release) && (uint)key < (uint)_keys.Length)
        {
            _queue.KeyChanged(_keys[key], action == Press);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_previousButton != IntPtr.Zero)
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previousButton)(window, button, action, mods);
        }
        if (window == _window && _queue != null && (action == Press || action == Release))
        {
            _queue.ButtonChanged(button, action == Press, _cursor);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        if (_previousCursor != IntPtr.Zero)
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)_previousCursor)(window, x, y);
        }
        if (window == _window && _queue != null)
        {
            _cursor = ToPixels(x, y);
            _queue.PointerMoved(_cursor);
        }
    }
}
