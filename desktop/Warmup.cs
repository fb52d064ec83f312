using System.Reflection;
using System.Runtime.CompilerServices;
using Ringwing.Engine;
using XG = Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Ringwing.Desktop;

/// <summary>
/// Start-up work done on spare processor cores: the first frame's code is compiled while the
/// window opens, the pictures are decoded into the resource cache while the splash shows, and the
/// game's code is compiled ahead of its first call once the menu is up, so neither the first menu
/// frame nor the first run waits.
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

    /// <summary>
    /// Compiles, on a spare core from the program's start, the code the window thread runs for the
    /// first frame: the graphics library's window and device, its effects, shaders and textures,
    /// and the renderer and splash that use them, so the window thread mostly finds them compiled
    /// (measured: the first frame a tenth sooner). The game's own start-up (Game's constructor and
    /// the platform) is left out: the window thread needs it at once. Nothing where the code is
    /// compiled ahead (a published build).
    /// </summary>
    public static Task CompileFirstFrame()
    {
        return Task.Factory.StartNew(() =>
        {
            if (IsCompiledAhead(typeof(Warmup).Assembly)) return;
            foreach (var t in FirstFrameTypes()) if (t != null) Compile(t);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static List<Type?> FirstFrameTypes()
    {
        var mg = typeof(Xna.Game).Assembly;
        Type? Named(string name) => mg.GetType(name);
        Type? Graphics(string name) => mg.GetType("Microsoft.Xna.Framework.Graphics." + name);
        return new List<Type?>
        {
            // opening the window and its graphics device (the window thread meanwhile waits for
            // the display and makes the OpenGL context)
            typeof(Xna.GraphicsDeviceManager), typeof(Xna.GraphicsDeviceInformation), typeof(XG.GraphicsAdapter),
            typeof(XG.PresentationParameters), typeof(XG.GraphicsDevice), typeof(XG.TargetBlendState),
            typeof(XG.Viewport), Named("Microsoft.Xna.Framework.SdlGameWindow"),
            Graphics("GraphicsDevice+FramebufferHelper"), Named("MonoGame.OpenGL.GraphicsContext"),
            // the renderer's effect, its shaders and the textures (with the library's helpers
            // behind them; a name the library no longer has is passed over)
            typeof(XG.BasicEffect), typeof(XG.Effect), typeof(XG.EffectParameter), typeof(XG.EffectParameterCollection),
            typeof(XG.EffectPass), typeof(XG.EffectPassCollection), typeof(XG.EffectTechnique),
            typeof(XG.EffectTechniqueCollection), typeof(XG.EffectAnnotationCollection), typeof(XG.DirectionalLight),
            typeof(XG.Texture2D), typeof(XG.Texture), typeof(XG.TextureCollection), typeof(XG.SamplerStateCollection),
            typeof(XG.VertexElement), Graphics("EffectHelpers"), Graphics("EffectResource"), Graphics("Shader"),
            Graphics("ShaderProgram"), Graphics("ShaderProgramCache"), Graphics("ConstantBuffer"),
            Graphics("ConstantBufferCollection"), Graphics("VertexDeclaration+Data"), Graphics("GraphicsCapabilities"),
            Graphics("GraphicsExtensions"),
            // and the game's side of the first frame
            typeof(Renderer), typeof(Renderer.PictureLevels), typeof(QuadBatch), typeof(PlayArea), typeof(SplashScreen),
            typeof(Sprite),
        };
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
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in t.GetMethods(all)) Compile(m);
        foreach (var c in t.GetConstructors(all)) Compile(c);
    }

    private static void Compile(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception) { }
    }

    /// <summary>
    /// Decodes every picture under the given asset folders into the store's cache, on a few background threads.
    /// </summary>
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
