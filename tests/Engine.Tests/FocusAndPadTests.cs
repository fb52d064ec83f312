/*
 * Pins how keyboard, pad and pointer move the focus between buttons, press them, or hold the
 * playfield. FocusWorld lays out a fixed set of buttons and records clicks and pause messages;
 * FocusTests drives it through the host's input calls followed by frames. PadTests mostly uses a
 * bare TestWorld with a Probe that reads the keys during Update, as game code would. A pad has to
 * be seen once with nothing down before its presses count, which is why many tests start with
 * PadHold(PadButtons.None).
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>
/// A canvas with five buttons (two rows of two, one wide one below) and, when asked, a dialog over
/// it with two buttons of its own; every click is written down by name.
/// </summary>
public sealed class FocusWorld : IDisposable
{
    public readonly TestWorld W = new();
    public readonly List<string> Clicks = new();
    public readonly GameObject Canvas;
    public readonly Dictionary<string, Button> Buttons = new();
    public readonly List<string> PauseLog = new();

    /// <summary>
    /// Larger y is higher on the screen, so the rows run from 900 down to 400. One frame is run at
    /// the end, so a test starts with the buttons already part of a running world.
    /// </summary>
    public FocusWorld()
    {
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Add(Canvas.Transform, "TL", 200, 900);
        Add(Canvas.Transform, "TR", 500, 900);
        Add(Canvas.Transform, "BL", 200, 700);
        Add(Canvas.Transform, "BR", 500, 700);
        Add(Canvas.Transform, "Wide", 350, 400);
        var pause = new GameObject("PauseListener");
        pause.AddComponent(new PauseProbe { Log = PauseLog });
        W.Step();
    }

    public HeadlessHost Host => W.Host;
    public FocusNavigator Focus => W.World.EventSystem.Focus;
    public string? FocusedName => Focus.Focused?.GameObject.Name;

    /// <summary>
    /// The name is both the key in Buttons and the text written to Clicks, so it has to be unique:
    /// a second button of the same name would take the first one's entry.
    /// </summary>
    public Button Add(Transform parent, string name, float x, float y)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(x, y), new Vector2(160, 80));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.AddListener(() => Clicks.Add(name));
        Buttons[name] = b;
        return b;
    }

    /// <summary>A dialog with No (its default) and Yes, over the whole canvas.</summary>
    public GameObject OpenDialog()
    {
        var d = new GameObject("Dialog", Canvas.Transform);
        d.AddComponent<RectTransform>().Stretch();
        var yes = Add(d.Transform, "Yes", 500, 500);
        var no = Add(d.Transform, "No", 200, 500);
        // The default is No although Yes was added first, so a test that finds No focused knows it
        // came from Defaults and not from the order of creation.
        d.AddComponent<FocusScope>().Defaults.Add(no);
        _ = yes;
        W.Step();
        return d;
    }

    /// <summary>
    /// The key is queued before the frame that reads it, so when this returns the focus has already
    /// reacted.
    /// </summary>
    public void Key(Keys k) { Host.Key(k); Host.Step(); }

    public void Dispose() => W.Dispose();

    private sealed class PauseProbe : Component
    {
        /// <summary>
        /// The constructor replaces this list with PauseLog, so entries stay readable through the
        /// FocusWorld.
        /// </summary>
        public List<string> Log = new();
        protected override void OnApplicationPause(bool p) => Log.Add(p ? "pause" : "resume");
    }
}

public class FocusTests
{
    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_both_ways_and_wraps()
    {
        using var f = new FocusWorld();
        Assert.Null(f.FocusedName);
        var seen = new List<string?>();
        // Six presses over five buttons: the sixth wraps from Wide to TL. Previous then wraps the
        // other way, from TL to Wide, and no press along the way clicks anything.
        for (int i = 0; i < 6; i++) { f.Key(Keys.Next); seen.Add(f.FocusedName); }
        // the first Tab only shows where the focus is
        Assert.Equal(new[] { "TL", "TR", "BL", "BR", "Wide", "TL" }, seen);
        f.Key(Keys.Previous);
        Assert.Equal("Wide", f.FocusedName);
        Assert.Empty(f.Clicks);
    }

    /// <summary>
    /// The last row is a tie: Wide sits at x = 350, and BL at 200 and BR at 500 are each 150 to the
    /// side and 300 up. The expected answer is the left one.
    /// </summary>
    [Theory]
    [InlineData("TL", Keys.Right, "TR")]
    [InlineData("TL", Keys.Down, "BL")]
    [InlineData("TR", Keys.Down, "BR")]
    [InlineData("BR", Keys.Left, "BL")]
    [InlineData("BR", Keys.Down, "Wide")]
    [InlineData("Wide", Keys.Up, "BL")]
    public void Arrows_go_to_the_nearest_button_that_way(string from, Keys key, string expected)
    {
        using var f = new FocusWorld();
        f.Focus.Focus(f.Buttons[from]);
        f.Key(key);
        Assert.Equal(expected, f.FocusedName);
    }

    [Fact]
    public void An_arrow_with_nothing_that_way_stays_for_the_screen()
    {
        using var f = new FocusWorld();
        var seen = new List<bool>();
        var probe = new GameObject("Screen");
        // The probe stands for a screen that uses the arrow itself: when the focus has nowhere to
        // go, the key must still be visible to game code in Update.
        probe.AddComponent(new Probe { OnUpdate = _ => seen.Add(Input.GetKeyDown(Keys.Left)) });
        f.Focus.Focus(f.Buttons["TL"]);
        f.Key(Keys.Left);
        Assert.Equal("TL", f.FocusedName);
        Assert.Contains(true, seen);
        seen.Clear();
        f.Key(Keys.Right);
        Assert.DoesNotContain(true, seen);
    }

    [Fact]
    public void A_dialog_holds_the_focus_on_its_default_and_gives_the_screen_its_focus_back()
    {
        using var f = new FocusWorld();
        f.Focus.Focus(f.Buttons["BR"]);
        var d = f.OpenDialog();
        f.Host.Step();
        Assert.Equal("No", f.FocusedName);
        // Four presses go round the two dialog buttons twice, so a leak to the buttons behind
        // would show up.
        for (int i = 0; i < 4; i++)
        {
            f.Key(Keys.Next);
            Assert.Contains(f.FocusedName, new[] { "No", "Yes" });
        }
        GameObject.Destroy(d);
        // The first frame carries out the destroy at its end; the second lets the focus notice
        // that the dialog is gone and return to BR.
        f.Host.Steps(2);
        Assert.Equal("BR", f.FocusedName);
    }

    [Fact]
    public void A_hidden_or_disabled_focused_button_hands_the_focus_to_the_dialogs_next_default()
    {
        using var f = new FocusWorld();
        var d = f.OpenDialog();
        var scope = d.GetComponent<FocusScope>()!;
        // Defaults now reads Yes, No. The next two lines make one unusable by Interactable and the
        // other by hiding its object, so both kinds of refusal are covered.
        scope.Defaults.Insert(0, f.Buttons["Yes"]);
        f.Buttons["No"].Interactable = false;
        f.Buttons["Yes"].GameObject.SetActive(false);
        f.Host.Step();
        // neither default is usable: none is focused rather than a button outside the dialog
        Assert.Null(f.FocusedName);
        f.Buttons["No"].Interactable = true;
        // With nothing focused, an arrow does not move from anywhere; it brings up the usable
        // default, No.
        f.Key(Keys.Down);
        Assert.Equal("No", f.FocusedName);
    }

    /// <summary>What each way of pressing does with the focus on a button of the screen or of a dialog.</summary>
    [Theory]
    [InlineData("enter", false, true, false)]
    [InlineData("enter", true, true, false)]
    [InlineData("space", false, false, true)]
    [InlineData("space", true, true, false)]
    [InlineData("padA", false, true, false)]
    [InlineData("padA", true, true, false)]
    [InlineData("trigger", false, false, true)]
    [InlineData("trigger", true, false, false)]
    public void Enter_space_and_A_press_the_focused_button_or_hold_the_playfield(string how, bool dialog, bool clicks,
        bool holds)
    {
        // The focus is set before any dialog opens, so in the dialog cases it has moved on to No,
        // and a click logged as TL would mean the press went to the screen behind.
        using var f = new FocusWorld();
        f.Focus.Focus(f.Buttons["TL"]);
        if (dialog) f.OpenDialog();
        // the cursor rests over a button: a held key must still not press it
        f.Host.Move(500, 700);
        // Connects the pad with nothing down; otherwise the A or trigger below would count as
        // already held when the pad appeared and be ignored.
        f.Host.PadHold(PadButtons.None);
        f.Host.Step();
        // the player is on the keyboard now (a key the focus does not use)
        f.Key(Keys.Pause);
        // Collects one entry per frame in which the pointer goes down, with whether it was over
        // the interface at that moment.
        var downs = new List<(bool down, bool overUi)>();
        var probe = new GameObject("Field");
        probe.AddComponent(new Probe
        {
            OnUpdate = _ =>
            {
                if (Input.GetPointerDown()) downs.Add((true, UI.IsPointerOverUI()));
            },
        });
        f.Host.Step();
        switch (how)
        {
            case "enter": f.Host.Key(Keys.Enter); break;
            case "space": f.Host.PressPlayfield(); break;
            case "padA": f.Host.PadHold(PadButtons.A); break;
            case "trigger": f.Host.PadHold(PadButtons.RightTrigger); break;
        }
        f.Host.Steps(5);
        // Read while the control is still down, since the release that follows clears it.
        bool held = f.W.World.Input.PointerHeld;
        // Only the playfield key needs its own release; the pad cases are let go by the empty
        // PadHold below.
        if (how == "space") f.Host.Release();
        f.Host.PadHold(PadButtons.None);
        f.Host.Steps(2);

        Assert.Equal(clicks ? new[] { dialog ? "No" : "TL" } : Array.Empty<string>(), f.Clicks.ToArray());
        Assert.Equal(holds, held);
        // Exactly one press in five held frames, and not over the interface even though the cursor
        // rests on BR: a hold from a key or trigger must not be taken for a click where the cursor
        // happens to be.
        Assert.Equal(holds ? new[] { (true, false) } : Array.Empty<(bool, bool)>(), downs.ToArray());
        Assert.False(f.W.World.Input.PointerHeld);
    }

    [Fact]
    public void Down_stops_at_the_next_row_even_when_its_buttons_sit_off_to_the_side()
    {
        using var f = new FocusWorld();
        var canvas = f.Canvas.Transform;
        // From Top, RowLeft is 80 down and 170 to the side, RowRight 80 down and 210 to the side.
        // TL and TR are only 150 to the side but 200 down, and Wide is straight below at 700 down.
        // The nearest row has to win over better alignment, and within it the closer button.
        var top = f.Add(canvas, "Top", 350, 1100);
        f.Add(canvas, "RowLeft", 180, 1020);
        f.Add(canvas, "RowRight", 560, 1020);
        f.W.Step();
        f.Focus.Focus(top);
        f.Key(Keys.Down);
        Assert.Equal("RowLeft", f.FocusedName);
    }

    [Fact]
    public void A_button_that_gives_way_to_its_twin_in_the_same_place_hands_it_the_focus()
    {
        using var f = new FocusWorld();
        // Same position as BR, but hidden, so it cannot take the focus until the swap.
        var off = f.Add(f.Canvas.Transform, "Off", 500, 700);
        off.GameObject.SetActive(false);
        f.Focus.Focus(f.Buttons["BR"]);
        f.W.Step();
        // Both changes happen between two frames, so the next frame finds BR gone and Off ready in
        // its place.
        f.Buttons["BR"].GameObject.SetActive(false);
        off.GameObject.SetActive(true);
        f.W.Step();
        Assert.Equal("Off", f.FocusedName);
    }

    [Fact]
    public void Enter_after_the_mouse_only_shows_the_screens_focus_but_answers_a_dialog()
    {
        using var f = new FocusWorld();
        f.Focus.Focus(f.Buttons["TL"]);
        // A tap away from the buttons makes the pointer the last device used, which hides the
        // focus while TL keeps it. The first Enter only shows it again and the second one clicks.
        f.Host.Tap(10, 10);
        f.Key(Keys.Enter);
        Assert.Empty(f.Clicks);
        Assert.True(f.Focus.Visible);
        f.Key(Keys.Enter);
        Assert.Equal(new[] { "TL" }, f.Clicks);

        f.OpenDialog();
        // The same tap with a dialog open: here a single Enter clicks No, without the extra press
        // that the screen asks for.
        f.Host.Tap(10, 10);
        f.Key(Keys.Enter);
        Assert.Equal(new[] { "TL", "No" }, f.Clicks);
    }

    [Fact]
    public void In_a_run_the_screen_takes_no_focus_and_A_holds()
    {
        using var f = new FocusWorld();
        // Stops the screen's own buttons from taking focus, so Down finds nothing to focus and A,
        // having no button to press, holds the playfield instead.
        f.Focus.BaseNavigable = false;
        // The key press on the next line runs the frame in which the empty pad is seen, so the
        // later A is a fresh press.
        f.Host.PadHold(PadButtons.None);
        f.Key(Keys.Down);
        Assert.Null(f.FocusedName);
        f.Host.PadHold(PadButtons.A);
        f.Host.Step();
        Assert.True(f.W.World.Input.PointerHeld);
        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void The_focus_shows_only_while_the_keyboard_or_a_pad_was_used_last()
    {
        using var f = new FocusWorld();
        f.Key(Keys.Down);
        // Visible and LastDevice have to change together: keyboard and pad show the focus, the
        // pointer hides it.
        Assert.True(f.Focus.Visible);
        Assert.Equal(InputDevice.Keyboard, f.W.World.Input.LastDevice);
        f.Host.Tap(10, 10);
        Assert.False(f.Focus.Visible);
        Assert.Equal(InputDevice.Pointer, f.W.World.Input.LastDevice);
        f.Host.PadPress(PadButtons.DPadDown);
        Assert.True(f.Focus.Visible);
        Assert.Equal(InputDevice.Pad, f.W.World.Input.LastDevice);
    }
}

public class PadTests
{
    /// <summary>Which key each pad control gives in the frame it goes down.</summary>
    [Theory]
    [InlineData(PadButtons.B, 0f, 0f, Keys.Back)]
    [InlineData(PadButtons.Start, 0f, 0f, Keys.Pause)]
    [InlineData(PadButtons.LeftShoulder, 0f, 0f, Keys.PageLeft)]
    [InlineData(PadButtons.RightShoulder, 0f, 0f, Keys.PageRight)]
    [InlineData(PadButtons.DPadUp, 0f, 0f, Keys.Up)]
    [InlineData(PadButtons.DPadLeft, 0f, 0f, Keys.Left)]
    [InlineData(PadButtons.None, 0f, -0.8f, Keys.Down)]
    [InlineData(PadButtons.None, 0.9f, 0.1f, Keys.Right)]
    [InlineData(PadButtons.None, 0.3f, -0.3f, Keys.None)]
    [InlineData(PadButtons.X, 0f, 0f, Keys.None)]
    public void Pad_controls_give_the_game_its_keys(PadButtons button, float x, float y, Keys expected)
    {
        using var w = new TestWorld();
        var seen = new List<Keys>();
        var probe = new GameObject("Probe");
        probe.AddComponent(new Probe { OnUpdate = _ => seen.Add(w.World.Input.KeysDown) });
        // The pad is seen idle for two frames and the record is cleared, so the list below holds
        // just the three frames after the press.
        w.Host.PadHold(PadButtons.None);
        w.Step(2);
        seen.Clear();
        w.Host.PadHold(button, new Vector2(x, y));
        w.Step(3);
        // The key appears in the first frame only, although the control stays held for three. A
        // stick pushed down has negative y; at (0.9, 0.1) the stronger axis decides, and at (0.3,
        // -0.3) the tilt is too small to give a key.
        Assert.Equal(new[] { expected, Keys.None, Keys.None }, seen);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause()
    {
        using var w = new TestWorld();
        int downs = 0;
        var probe = new GameObject("Probe");
        probe.AddComponent(new Probe { OnUpdate = _ => { if (Input.GetKeyDown(Keys.Down)) downs++; } });
        w.Host.PadHold(PadButtons.None);
        w.Step();
        w.Host.PadHold(PadButtons.DPadDown);
        // The press itself counts in the first frame, and the rest of this stretch must stay
        // silent.
        w.Step(InputState.RepeatAfter);
        Assert.Equal(1, downs);
        // Repeats fall on the first of these frames, then RepeatEvery and twice RepeatEvery frames
        // after it, so three more on top of the press give 4. Without the extra 1 the last repeat
        // would be missed.
        w.Step(1 + InputState.RepeatEvery * 2);
        Assert.Equal(4, downs);
    }

    [Fact]
    public void A_pad_plugged_in_with_buttons_down_presses_nothing_until_they_are_pressed_again()
    {
        using var w = new TestWorld();
        var seen = new List<Keys>();
        var probe = new GameObject("Probe");
        probe.AddComponent(new Probe { OnUpdate = _ => seen.Add(w.World.Input.KeysDown) });
        // No idle pad was seen before this, so B and A are already down when the pad first
        // appears.
        w.Host.PadHold(PadButtons.B | PadButtons.A);
        w.Step(3);
        Assert.All(seen, k => Assert.Equal(Keys.None, k));
        Assert.False(w.World.Input.PointerHeld);
        // One frame with nothing down ends the suppression, so the next B counts as a real press
        // and gives Back.
        w.Host.PadHold(PadButtons.None);
        w.Step();
        w.Host.PadHold(PadButtons.B);
        w.Step();
        Assert.Equal(Keys.Back, seen[^1]);
    }

    [Fact]
    public void Pulling_the_pad_out_pauses_as_losing_the_window_does_and_a_new_pad_is_picked_up()
    {
        using var f = new FocusWorld();
        f.Host.PadHold(PadButtons.None);
        f.Host.Steps(3);
        Assert.Empty(f.PauseLog);
        // A default pad state stands for no pad at all, unlike PadHold(PadButtons.None), which is
        // a connected pad at rest.
        f.Host.Pad = default;
        f.Host.Step();
        // Both messages arrive within the single frame in which the pad goes missing, so listeners
        // are not left paused.
        Assert.Equal(new[] { "pause", "resume" }, f.PauseLog);
        f.Host.Steps(3);
        // The loss is reported once; further frames without a pad add nothing.
        Assert.Equal(2, f.PauseLog.Count);
        // plugged in again: it works at once
        f.Host.PadHold(PadButtons.None);
        f.Host.Step();
        f.Host.PadPress(PadButtons.DPadDown);
        Assert.NotNull(f.FocusedName);
    }
}
