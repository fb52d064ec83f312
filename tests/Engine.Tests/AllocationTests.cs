/*
 * Holds the engine to its allocation limits: nothing at all over a thousand steady frames, and a
 * small fixed amount for one save of the key-value store. Both tests build their state, repeat the
 * work until buffers have grown and code is compiled, then read the thread's allocation counter
 * before and after the measured part. That counter covers only the calling thread, so work done on
 * another would not show. The small components keep updates, physics and coroutines busy, and
 * checks at the end prove that they really ran.
 */
using System.Collections;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

public class AllocationTests
{
    private sealed class Idle : Component
    {
        public float T;
        protected override void Update() => T += Time.DeltaTime;
        protected override void LateUpdate() => T -= Time.DeltaTime * 0.5f;
    }

    /// <summary>
    /// Sweeps x between -50 and 50, one cycle in about 126 frames, so colliders keep moving. The
    /// movers share the same x in each frame and so keep their distance from each other.
    /// </summary>
    private sealed class Mover : Component
    {
        public int Contacts;
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(MathF.Sin(Time.FrameCount * 0.05f) * 50, p.Y, 0);
        }
        protected override void OnTriggerEnter2D(Collider2D other) => Contacts++;
        protected override void OnTriggerStay2D(Collider2D other) => Contacts++;
    }

    private sealed class Sequencer : Component
    {
        // waits made once and yielded again and again, as game code does on hot paths
        private static readonly WaitForSeconds Short = new(0.05f);
        /// <summary>
        /// The condition captures nothing and the wait is reused, so yielding it creates no object.
        /// </summary>
        private readonly WaitUntil everyThird = new(() => Time.FrameCount % 3 == 0);
        public int Ticks;
        protected override void Start()
        {
            // The two iterators are created here, during the warm-up, and never end, so no later
            // frame has to create one.
            StartCoroutine(EveryFrame());
            StartCoroutine(Timed());
        }
        private IEnumerator EveryFrame() { while (true) { Ticks++; yield return null; } }
        private IEnumerator Timed() { while (true) { yield return Short; yield return everyThird; Ticks++; } }
    }

    /// <summary>
    /// Only counts, so drawing adds no allocation of its own to the measurement.
    /// </summary>
    private sealed class CountingRenderer : NullRenderer
    {
        public int Draws;
        public override void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color) => Draws++;
        public override void DrawText(Text text, in Matrix3x2 m, in Rect rect, Color color) => Draws++;
        public override void DrawLine(LineRenderer line, in Matrix3x2 m) => Draws++;
        public override void DrawTrail(TrailRenderer trail) => Draws++;
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var w = new TestWorld();
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.GameObject.AddComponent<AudioListener>();
        var field = new GameObject("field");
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("idle" + i, i % 3 == 0 ? field.Transform : null);
            // Colliders sit on every fifth object, 150 apart with radius 5, so they do not touch
            // each other.
            go.Transform.LocalPosition = new Vector3(i * 30, 0, 0);
            go.AddComponent<Idle>();
            if (i % 10 == 0) go.AddComponent<Sequencer>();
            if (i % 5 == 0) go.AddComponent<CircleCollider2D>().Radius = 5;
        }
        // a few that touch every step, a few that come and go
        var movers = new List<Mover>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("mover" + i);
            // Boxes 20 high placed 8 apart overlap their neighbours, far from the idle row at y =
            // 0, and the ring lies across them.
            go.Transform.LocalPosition = new Vector3(0, 5000 + i * 8, 0);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(20, 20);
            movers.Add(go.AddComponent<Mover>());
        }
        var ring = new GameObject("ring");
        ring.Transform.LocalPosition = new Vector3(0, 5020, 0);
        ring.AddComponent<CircleCollider2D>().Radius = 30;
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.GameObject.AddComponent<Mover>();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 4;
        var img = new GameObject("world-image");
        img.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        img.AddComponent<Image>();
        var canvas = Ui.Canvas("ui");
        int clicked = 0;
        for (int i = 0; i < 10; i++)
        {
            // The positions match the presses in Frame: button i is centred at x = 60 + i * 60, y
            // = 100.
            var b = Ui.Button(canvas, "b" + i, new Vector2(60 + i * 60, 100), new Vector2(50, 50), new List<string>());
            b.OnClick.Clear();
            b.AddListener(() => clicked++);
        }
        var label = new GameObject("score", canvas.Transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>().Value = "0";
        // 4410 samples at 44100 a second last 0.1 s, so the music loops many times during the
        // test.
        var clip = new AudioClip("loop", new short[4410], 1, 44100);
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.Clip = clip;
        music.Loop = true;
        music.SpatialBlend = 1f;
        music.Play();

        // parts that are switched off and on during play: a panel with children, a trigger
        var panel = Ui.Rect(canvas, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300)).GameObject;
        for (int i = 0; i < 5; i++)
            Ui.Image(panel, "row" + i, new Vector2(150, 30 + i * 50),
                new Vector2(280, 40)).GameObject.AddComponent<Idle>();
        var blinking = ring.GetComponent<CircleCollider2D>()!;

        var r = new CountingRenderer();
        void Frame(int i)
        {
            // the pointer wanders over the canvas and presses now and then, as in play
            if (i % 40 == 0) w.Host.Press(60 + (i / 40 % 10) * 60, 100);
            else if (i % 40 == 5) w.Host.Release();
            else if (i % 40 > 5) w.Host.Move(100 + i % 500, 100 + i % 700);
            if (i % 30 == 0) panel.SetActive(!panel.ActiveSelf);
            if (i % 7 == 0) blinking.Enabled = !blinking.Enabled;
            w.Host.Step();
            w.World.Render(r);
        }
        // The warm-up switches the panel ten times and the ring's collider many more, so
        // first-time costs fall before the first reading.
        for (int i = 0; i < 300; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 1300; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These guard against a zero earned by an idle world. They come after the second reading
        // because Sum and its lambda may allocate.
        Assert.True(movers.Sum(m => m.Contacts) > 0);
        Assert.True(clicked > 0);
        // Every tenth of the 300 objects has a Sequencer with two coroutines: 30 * 2 = 60.
        Assert.True(w.World.Coroutines.Count >= 60);
        Assert.True(r.Draws > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The store is written whole at every change, often in the middle of the game (the end of
    /// every run saves): the write makes its text and bytes in kept and shared buffers, so what it
    /// leaves behind does not grow with the store.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(40)]
    [InlineData(400)]
    public void A_save_leaves_little_garbage_however_big_the_store(int records)
    {
        using var d = new TempDir();
        var store = new KeyValueStore(d.Path);
        var record = new string('x', 180);
        for (int i = 0; i < records; i++) store.SetString("record" + i, record + i);
        string[] values = { "{\"HighScore\":120}", "{\"HighScore\":121}" };
        // The two values have equal length and alternate, so each call is a real change. The last
        // one stored is values[1], which makes the measured save of values[0] a change too.
        for (int i = 0; i < 4; i++) store.SetString("profile", values[i % 2]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        store.SetString("profile", values[0]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        long fileBytes = new FileInfo(store.FilePath).Length;
        // Shows that the save had reached the disk when SetString returned. The store writes the
        // value as a JSON string, so its quotes appear escaped.
        Assert.Contains(values[0].Replace("\"", "\\\""), File.ReadAllText(store.FilePath));
        // The limit is the same for all sizes. With 400 records the file exceeds 72,000 bytes, so
        // a single fresh copy of it would break the limit.
        Assert.True(allocated < 4096, $"a save of a {fileBytes}-byte store allocated {allocated} bytes");
    }
}
