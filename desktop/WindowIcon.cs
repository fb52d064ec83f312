using System.Runtime.InteropServices;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>Sets the window's icon through SDL, which MonoGame's desktop window is made with.</summary>
internal static unsafe class WindowIcon
{
    public static void Set(IntPtr sdlWindow, Sprite icon)
    {
        if (sdlWindow == IntPtr.Zero) return;
        try
        {
            var lib = Sdl.Library();
            if (lib == IntPtr.Zero) { Log.Info("window icon not set: SDL not found"); return; }
            var create = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, IntPtr>)
                NativeLibrary.GetExport(lib, "SDL_CreateRGBSurfaceFrom");
            var setIcon = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)
                NativeLibrary.GetExport(lib, "SDL_SetWindowIcon");
            var free = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "SDL_FreeSurface");
            fixed (byte* px = icon.Pixels)
            {
                // bytes R, G, B, A in memory
                var surface = create(px, icon.Width, icon.Height, 32, icon.Width * 4, 0x000000FFu, 0x0000FF00u,
                    0x00FF0000u, 0xFF000000u);
                if (surface == IntPtr.Zero) return;
                setIcon(sdlWindow, surface);
                free(surface);
            }
        }
        catch (Exception e) { Log.Info($"window icon not set: {e.Message}"); }
    }
}

/// <summary>The SDL library MonoGame's desktop window runs on, and a watch on its raw events.</summary>
internal static unsafe class Sdl
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private static IntPtr s_Lib;
    private static bool s_Tried;
    private static int s_LeftDowns, s_LeftUps, s_DownX, s_DownY;
    private static int s_X, s_Y, s_HavePosition;

    public static IntPtr Library()
    {
        if (s_Tried) return s_Lib;
        s_Tried = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        string arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        var dirs = new[]
        {
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", $"{os}-{arch}", "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", os, "native"),
        };
        foreach (var n in names)
        {
            foreach (var dir in dirs)
            {
                var p = Path.Combine(dir, n);
                if (File.Exists(p) && NativeLibrary.TryLoad(p, out var h)) return s_Lib = h;
            }
            if (NativeLibrary.TryLoad(n, out var h2)) return s_Lib = h2;
        }
        return IntPtr.Zero;
    }

    /// <summary>
    /// Counts left-button presses as SDL receives them, so a click shorter than a frame (a quick
    /// tap on a touchpad, a scripted click) is not lost between two looks at the button state.
    /// </summary>
    public static bool WatchMouseButtons()
    {
        try
        {
            var lib = Library();
            if (lib == IntPtr.Zero) return false;
            var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)
                NativeLibrary.GetExport(lib, "SDL_AddEventWatch");
            add(&Watch, IntPtr.Zero);
            return true;
        }
        catch (Exception e) { Log.Info($"no raw mouse events: {e.Message}"); return false; }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int Watch(IntPtr userdata, IntPtr ev)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, pad, x, y
        uint type = *(uint*)ev;
        if (type == MouseMotion)
        {
            // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (4 bytes each), x, y
            s_X = *(int*)((byte*)ev + 20);
            s_Y = *(int*)((byte*)ev + 24);
            s_HavePosition = 1;
        }
        else if (type == MouseButtonDown || type == MouseButtonUp)
        {
            byte button = *((byte*)ev + 16);
            if (button == 1)
            {
                if (type == MouseButtonDown)
                {
                    s_DownX = s_X = *(int*)((byte*)ev + 20);
                    s_DownY = s_Y = *(int*)((byte*)ev + 24);
                    s_HavePosition = 1;
                    Interlocked.Increment(ref s_LeftDowns);
                }
                else Interlocked.Increment(ref s_LeftUps);
            }
        }
        return 0;
    }

    /// <summary>
    /// Brings the window to the front, out of the task bar if it was minimised, as far as the window manager lets it.
    /// </summary>
    public static void BringToFront(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero) return;
        try
        {
            var lib = Library();
            if (lib == IntPtr.Zero) return;
            const uint Minimized = 0x40;
            var flags = (delegate* unmanaged[Cdecl]<IntPtr, uint>)NativeLibrary.GetExport(lib, "SDL_GetWindowFlags");
            var restore = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "SDL_RestoreWindow");
            var raise = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "SDL_RaiseWindow");
            if ((flags(sdlWindow) & Minimized) != 0) restore(sdlWindow);
            raise(sdlWindow);
        }
        catch (Exception e) { Log.Info($"the window could not be brought to the front: {e.Message}"); }
    }

    /// <summary>The refresh rate of the display the window is on, when the system tells it.</summary>
    public static int? RefreshRate(IntPtr window)
    {
        try
        {
            var lib = Library();
            if (lib == IntPtr.Zero) return null;
            var index = (delegate* unmanaged[Cdecl]<IntPtr, int>)
                NativeLibrary.GetExport(lib, "SDL_GetWindowDisplayIndex");
            var mode = (delegate* unmanaged[Cdecl]<int, DisplayMode*, int>)
                NativeLibrary.GetExport(lib, "SDL_GetCurrentDisplayMode");
            int d = window != IntPtr.Zero ? index(window) : 0;
            DisplayMode m;
            if (mode(d < 0 ? 0 : d, &m) != 0) return null;
            return m.RefreshRate is >= 20 and <= 1000 ? m.RefreshRate : null;
        }
        catch (Exception) { return null; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    /// <summary>
    /// Where the pointer last was in the window, as its motion and button events said, if any came yet.
    /// </summary>
    public static bool TryPointerPosition(out int x, out int y)
    {
        x = s_X; y = s_Y;
        return s_HavePosition != 0;
    }

    /// <summary>Left-button presses and releases since the last call, and where the last press was.</summary>
    public static (int downs, int ups, int x, int y) TakeLeftButton()
    {
        int d = Interlocked.Exchange(ref s_LeftDowns, 0);
        int u = Interlocked.Exchange(ref s_LeftUps, 0);
        return (d, u, s_DownX, s_DownY);
    }
}
