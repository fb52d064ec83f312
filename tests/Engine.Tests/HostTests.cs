/*
 * Drives a world through its host and checks what components see: scripted pointer, key and wheel
 * input, frames from an input provider, runs measured in seconds or by a condition, and the pause
 * and quit messages. InputLog turns the input of each frame into a short string, so a whole script
 * is compared as a list with one entry per frame. AppHooks does the same for application messages.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

public class HostTests
{
    /// <summary>
    /// An entry holds three pointer places (down, held, up), then the optional keys and wheel, then
    /// the position. "---LW-1@360,640" reads as no pointer, Left pressed, wheel at -1, pointer at
    /// 360,640.
    /// </summary>
    private sealed class InputLog : Component
    {
        public readonly List<string> Frames = new();
        protected override void Update()
        {
            var p = Input.PointerPosition;
            string pointer = (Input.GetPointerDown() ? "D" : "-") + (Input.GetPointer() ? "H" : "-")
                + (Input.GetPointerUp() ? "U" : "-");
            string keys = (Input.BackKeyDown ? "B" : "") + (Input.GetKeyDown(Keys.Left) ? "L" : "")
                + (Input.Wheel != 0 ? "W" + Input.Wheel : "");
            Frames.Add($"{pointer}{keys}@{p.X},{p.Y}");
        }
    }

    /// <summary>
    /// Tap fills two frames by itself, down and then up. A press and release within one frame shows
    /// both edges but not held, "D-U", so neither edge is lost.
    /// </summary>
    public static TheoryData<string, string[]> Scripts => new()
    {
        { "tap", new[] { "DH-@10,20", "--U@10,20", "---@10,20" } },
        { "hold", new[] { "DH-@10,20", "-H-@10,20", "-H-@30,40", "--U@30,40", "---@30,40" } },
        { "press and release in one frame", new[] { "D-U@10,20", "---@10,20" } },
        { "keys and wheel", new[] { "---B@360,640", "---LW-1@360,640", "---@360,640" } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Scripted_input_gives_the_right_frames(string script, string[] expect)
    {
        using var w = new TestWorld();
        var log = new GameObject("log").AddComponent<InputLog>();
        var h = w.Host;
        switch (script)
        {
            case "tap": h.Tap(10, 20); h.Step(); break;
            case "hold":
                h.Press(10, 20);
                h.Step();
                h.Step();
                // The move comes after two steps, so the third frame is the first to show 30,40;
                // the release then keeps that position.
                h.Move(30, 40);
                h.Step();
                Assert.True(h.IsHeld);
                h.Release();
                h.Step();
                h.Step();
                break;
            case "press and release in one frame": h.Press(10, 20); h.Release(); h.Step(); h.Step(); break;
            case "keys and wheel": h.Key(Keys.Back); h.Step(); h.Key(Keys.Left); h.Wheel(-1); h.Step(); h.Step(); break;
        }
        Assert.Equal(expect, log.Frames);
    }

    [Fact]
    public void Input_provider_replaces_the_scripted_input()
    {
        using var w = new TestWorld();
        var log = new GameObject("log").AddComponent<InputLog>();
        int n = 0;
        // Initializers run from top to bottom, so n++ takes effect before PointerHeld reads n.
        // Call one compares 0 and leaves n at 1 (neither flag), call two compares 1 and leaves 2
        // (down and held), call three leaves 3 (held only).
        w.Host.InputProvider = () => new InputFrame
        {
            PointerDown = n++ == 1,
            PointerHeld = n >= 2,
            PointerPosition = new Vector2(5, 6),
            HasPointer = true
        };
        w.Host.Key(Keys.Back); // the provider's frames win over the script
        w.Host.Steps(3);
        // Null hands input back to the script. The Back key from before does not turn up in the
        // tap's frames, which carry no B.
        w.Host.InputProvider = null;
        w.Host.Tap(100, 100);
        Assert.Equal(new[] { "---@5,6", "DH-@5,6", "-H-@5,6", "DH-@100,100", "--U@100,100" }, log.Frames);
    }

    [Fact]
    public void Run_seconds_and_run_until_count_frames()
    {
        using var w = new TestWorld();
        w.Host.RunSeconds(1f);
        Assert.Equal(60, w.World.Time.FrameCount);
        // One second was 60 frames, so the condition is met after 40 more. The next call gives up
        // after its 10 frames and returns false, which leaves the count at 110.
        Assert.True(w.Host.RunUntil(() => w.World.Time.FrameCount >= 100));
        Assert.Equal(100, w.World.Time.FrameCount);
        Assert.False(w.Host.RunUntil(() => false, maxFrames: 10));
        Assert.Equal(110, w.World.Time.FrameCount);
    }

    private sealed class AppHooks : Component
    {
        public readonly List<string> Log = new();
        protected override void OnApplicationPause(bool paused) => Log.Add("pause:" + paused);
        protected override void OnApplicationQuit() => Log.Add("quit");
    }

    [Fact]
    public void Pause_and_quit_reach_active_components_and_quit_comes_once()
    {
        // Disposed by hand rather than by a using, so that the log can be read afterwards; the
        // exact list shows that ApplicationQuit and Dispose together bring one quit.
        var w = new TestWorld();
        var on = new GameObject("on").AddComponent<AppHooks>();
        var offGo = new GameObject("off");
        var off = offGo.AddComponent<AppHooks>();
        offGo.SetActive(false);
        w.World.ApplicationPause(true);
        w.World.ApplicationPause(false);
        w.World.ApplicationQuit();
        w.Dispose();
        Assert.Equal(new[] { "pause:True", "pause:False", "quit" }, on.Log);
        // Only pause messages are ruled out for the inactive object; nothing is claimed here about
        // quit.
        Assert.DoesNotContain(off.Log, s => s.StartsWith("pause"));
        Assert.True(w.World.IsQuitting);
    }
}
