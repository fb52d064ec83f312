using System.Reflection;
using System.Runtime.CompilerServices;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// Start-up work done on spare processor cores: the pictures are decoded into the resource cache
/// while the window opens and the splash shows, and the game's code is compiled ahead of its
/// first call once the menu is up, so neither the first menu frame nor the first run waits.
/// </summary>
internal static class Warmup
{
    /// <summary>Whether an assembly carries code compiled ahead (ReadyToRun, as a published build does).</summary>
    public static bool IsCompiledAhead(Assembly asm)
    {
        try
        {
            if (string.IsNullOrEmpty(asm.Location)) return false;
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(asm.Location));
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Compiles the methods of the given assemblies on a background thread of low priority.</summary>
    public static Task CompileAhead(params Assembly[] assemblies)
    {
        return Task.Factory.StartNew(() =>
        {
            try { Thread.CurrentThread.Priority = ThreadPriority.Lowest; } catch (Exception) { }
            foreach (var asm in assemblies)
            {
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types) Compile(t);
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static void Compile(Type t)
    {
        // a type with a static constructor of its own is left alone: compiling ahead must never run
        // game code early (field initialisers and the compiler's lambda holders are harmless)
        if (t.IsGenericTypeDefinition || t.IsInterface) return;
        if (t.TypeInitializer != null && (t.Attributes & TypeAttributes.BeforeFieldInit) == 0) return;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in t.GetMethods(all)) Compile(m);
        foreach (var c in t.GetConstructors(all)) Compile(c);
    }

    private static void Compile(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception) { }
    }

    /// <summary>Decodes every picture under the given asset folders into the store's cache, on a few background threads.</summary>
    public static Task DecodePictures(ResourceStore store, params string[] folders)
    {
        return Task.Run(() =>
        {
            var paths = new List<string>();
            foreach (var folder in folders)
            {
                var dir = Path.Combine(store.AssetRoot, folder);
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories))
                    paths.Add(Path.ChangeExtension(Path.GetRelativePath(store.AssetRoot, f), null).Replace('\\', '/'));
            }
            paths.Sort(StringComparer.Ordinal);
            var opt = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) };
            Parallel.ForEach(paths, opt, p =>
            {
                try { store.Load<Sprite>(p); }
                catch (Exception e) { Log.Info($"picture {p} not decoded ahead: {e.Message}"); }
            });
        });
    }
}
