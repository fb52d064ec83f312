using Ringwing.Engine;

namespace Ringwing.Desktop;

// Warming up while the splash and the menu show (textures, glyphs, sounds, compiled code) and
// giving memory back outside play.
public sealed partial class RingwingGame
{
    /// <summary>
    /// Spare time of the splash frames makes the menu ready: every picture the scene holds and
    /// the interface's pictures become textures, every text's glyphs get into the font atlas,
    /// a few milliseconds a frame, so the first menu frames have nothing left to load.
    /// </summary>
    private void WarmUp()
    {
        var w = world!;
        var r = renderer!;
        bool queuedNow = !sceneWarmQueued;
        if (!sceneWarmQueued)
        {
            // after the first frame's updates, when the texts hold their first values
            sceneWarmQueued = true;
            var images = new List<Image>();
            var lines = new List<LineRenderer>();
            var trails = new List<TrailRenderer>();
            var texts = new List<Text>();
            foreach (var root in w.Roots)
            {
                root.GetComponentsInChildren(images);
                root.GetComponentsInChildren(lines);
                root.GetComponentsInChildren(trails);
                root.GetComponentsInChildren(texts);
            }
            foreach (var i in images) r.WarmSprite(i.Sprite);
            foreach (var l in lines) r.WarmSprite(l.Texture);
            foreach (var t in trails) r.WarmSprite(t.Texture);
            foreach (var t in texts) r.WarmText(t);
        }
        if (!soundsPrepared)
        {
            // every clip's sound made while the splash shows: the first of each in a run costs nothing
            // (without a sound device, the clips' samples are let go)
            soundsPrepared = true;
            var sounds = Path.Combine(assetRoot, "Audio");
            if (audio != null && Directory.Exists(sounds))
                foreach (var f in Directory.EnumerateFiles(sounds, "*.wav"))
                    audio.Prepare(w.Resources.Load<AudioClip>("Audio/" + Path.GetFileNameWithoutExtension(f)));
        }
        if (!uiWarmQueued && decoding!.IsCompleted)
        {
            uiWarmQueued = true;
            var dir = Path.Combine(assetRoot, "Images", "UI");
            if (Directory.Exists(dir))
                foreach (var f in Directory.EnumerateFiles(dir, "*.png"))
                    r.WarmSprite(w.Resources.Load<Sprite>("Images/UI/" + Path.GetFileNameWithoutExtension(f)));
        }
        // (not in the frame that found it all: that frame is the scene's first, long enough as it is)
        if (queuedNow) return;
        // what the splash did not get to goes on a little at a time in later frames
        bool splash = w.Splash.IsStarted && !w.Splash.IsFinished;
        r.WarmStep(splash ? SplashWarmMs : LaterWarmMs);
        if (splash && !interfaceReserved && uiWarmQueued && r.WarmPending == 0)
        {
            // a splash frame with nothing left to warm makes the picture the menu's interface
            // will be kept in
            interfaceReserved = true;
            r.ReserveInterface();
        }
    }

    /// <summary>
    /// Once a frame is drawn: start-up is over (pictures decoded and uploaded, the pixels of those
    /// uploaded and of those not shown yet let go), so one full collection in the quiet menu, or at
    /// the latest as the first run gets ready, gives the leftovers back to the system, once.
    /// </summary>
    private void CollectOnceStarted()
    {
        var state = GameManager.GetGameState();
        if (startupCollected || !uiWarmQueued
            || !((renderer!.WarmPending == 0 && state == GameState.Menu) || state == GameState.GameReady))
            return;
        startupCollected = true;
        renderer.ReleaseUndrawnPixels(world!.Resources);
        renderer.DropSpareAtlases();
        Collect();
    }

    private bool interfaceReserved;

    /// <summary>
    /// Play allocates nothing, but the screens around it do (a run's end and its results, a popup,
    /// pictures shown for the first time and their decoded pixels): once that garbage passes a few
    /// MB it is collected in a frame outside play, after the pictures on their way are uploaded,
    /// so the memory the game holds stays flat over a session however many runs it has.
    /// </summary>
    private void CollectWhenDue()
    {
        if (startupCollected && GC.GetTotalAllocatedBytes() - allocatedAtCollection > GarbageLimit
            && renderer!.WarmPending == 0 && GameManager.GetGameState() != GameState.GamePlay)
            Collect();
    }

    /// <summary>
    /// Outside play: the picture levels asked for while missing are made again, and once the first
    /// run has shown at what sizes the pictures are drawn, back in the menu or before a run, the
    /// levels never drawn are given back to the system.
    /// </summary>
    private void KeepLevelsToWhatIsDrawn()
    {
        var state = GameManager.GetGameState();
        if (state == GameState.GamePlay) return;
        var r = renderer!;
        r.RefillLevels();
        if (afterFirstRun && (state == GameState.Menu || state == GameState.GameReady) && r.DropUndrawnLevels() > 0)
            NativeHeap.Trim();
    }

    private void Collect()
    {
        // full, compacting, and the freed memory handed back to the system, the driver's too
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        allocatedAtCollection = GC.GetTotalAllocatedBytes();
        NativeHeap.Trim();
    }

    private long allocatedAtCollection;
    /// <summary>Bytes allocated (on any thread) after which a collection outside play is due.</summary>
    private const long GarbageLimit = 2 << 20;

    /// <summary>
    /// With the menu up, the game's code and the text rasteriser's are compiled on a spare core,
    /// so the first run's frames do not wait for the compiler. Measured: doing this while the
    /// window opens delays the first frame by a third, so it waits for the menu; a published
    /// build carries its code compiled ahead (ReadyToRun) and skips it.
    /// </summary>
    private void CompileAheadOnce()
    {
        if (Warmup.IsCompiledAhead(typeof(GameApp).Assembly)) return;
        Warmup.CompileAhead(typeof(GameApp).Assembly, typeof(World).Assembly, typeof(RingwingGame).Assembly,
            typeof(FontStashSharp.FontSystem).Assembly, typeof(FontStashSharp.DynamicSpriteFont).Assembly,
            typeof(StbTrueTypeSharp.StbTrueType).Assembly);
    }

    /// <summary>
    /// Milliseconds of a frame given to warming up: a splash frame draws in about two, a menu frame in ten.
    /// </summary>
    private const double SplashWarmMs = 2.5, LaterWarmMs = 1;
}
