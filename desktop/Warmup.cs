using System.Reflection;
using System.Runtime.CompilerServices;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// Start-up work done on spare processor cores while the window opens and the splash shows:
/// the game's code is compiled ahead of its first call, and its pictures are decoded into the
/// resource cache, so neither the first frames nor the first menu frame wait for them.
/// </summary>
internal static class Warmup
{
    /// <summary>Compiles the methods of the game's own assemblies on a background thread.</summary>
    public static Task CompileAhead(params Assembly[] assemblies)
    {
        return Task.Factory.StartNew(() =>
        {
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
