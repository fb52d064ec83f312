using System.Runtime.InteropServices;

namespace Ringwing.Desktop;

/// <summary>
/// The C library's heap, where the OpenGL driver keeps its buffers (with a software renderer, the
/// textures too): memory it has freed stays with the process until it is handed back.
/// </summary>
internal static unsafe class NativeHeap
{
    private static delegate* unmanaged<nuint, int> s_Trim;
    private static bool s_Tried;

    /// <summary>
    /// Hands the free memory of every heap arena back to the system (glibc's malloc_trim); does
    /// nothing elsewhere.
    /// </summary>
    public static void Trim()
    {
        if (!s_Tried)
        {
            s_Tried = true;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var lib)
                && NativeLibrary.TryGetExport(lib, "malloc_trim", out var f))
                s_Trim = (delegate* unmanaged<nuint, int>)f;
        }
        if (s_Trim != null) s_Trim(0);
    }
}
