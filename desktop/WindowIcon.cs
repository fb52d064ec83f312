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
            var lib = LoadSdl();
            if (lib == IntPtr.Zero) { Log.Info("window icon not set: SDL not found"); return; }
            var create = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, IntPtr>)NativeLibrary.GetExport(lib, "SDL_CreateRGBSurfaceFrom");
            var setIcon = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)NativeLibrary.GetExport(lib, "SDL_SetWindowIcon");
            var free = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "SDL_FreeSurface");
            fixed (byte* px = icon.Pixels)
            {
                // bytes R, G, B, A in memory
                var surface = create(px, icon.Width, icon.Height, 32, icon.Width * 4, 0x000000FFu, 0x0000FF00u, 0x00FF0000u, 0xFF000000u);
                if (surface == IntPtr.Zero) return;
                setIcon(sdlWindow, surface);
                free(surface);
            }
        }
        catch (Exception e) { Log.Info($"window icon not set: {e.Message}"); }
    }

    private static IntPtr LoadSdl()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var rid = RuntimeInformation.RuntimeIdentifier;
        string arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        foreach (var n in names)
        {
            foreach (var dir in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", $"{os}-{arch}", "native"), Path.Combine(AppContext.BaseDirectory, "runtimes", os, "native"), Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native") })
            {
                var p = Path.Combine(dir, n);
                if (File.Exists(p) && NativeLibrary.TryLoad(p, out var h)) return h;
            }
            if (NativeLibrary.TryLoad(n, out var h2)) return h2;
        }
        return IntPtr.Zero;
    }
}
