using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// The one focus of the keyboard and the pad: which button Enter, Space on a dialog or the pad's
/// A presses. Tab and Shift+Tab go through the buttons in reading order, the arrows (d-pad,
/// stick) to the nearest button that way. Runs at the start of a frame, before the pointer; the
/// keys it uses are taken out of the frame, those it does not use stay for the game.
/// </summary>
public sealed class FocusNavigator
{
    private readonly World world;
    private readonly List<FocusScope> scopes = new();
    private readonly List<Button> candidates = new(32);
    private readonly List<Button> work = new(32);
    private Button? focused;
    private Button? baseFocus;
    private FocusScope? shownScope;
    private bool scopeSeen;
    private Vector2 lastCenter;

    internal FocusNavigator(World world) { this.world = world; }

    /// <summary>The focused button, or null.</summary>
    public Button? Focused => focused;

    /// <summary>The focus is drawn: there is one and the player is on the keyboard or a pad.</summary>
    public bool Visible => focused != null && world.Input.LastDevice != InputDevice.Pointer;

    /// <summary>
    /// Whether the screen below every dialog takes the focus (off during a run, where A holds the orbit).
    /// </summary>
    public bool BaseNavigable { get; set; } = true;

    /// <summary>Where the focus starts on the screen below every dialog.</summary>
    public Button? BaseDefault { get; set; }

    /// <summary>The dialog on top, or null for the screen below.</summary>
    public FocusScope? CurrentScope
    {
        get
        {
            for (int i = scopes.Count - 1; i >= 0; i--)
                if (scopes[i].IsActiveAndEnabled) return scopes[i];
            return null;
        }
    }

    internal void AddScope(FocusScope s) { scopes.Remove(s); scopes.Add(s); }
    internal void RemoveScope(FocusScope s) => scopes.Remove(s);

    /// <summary>Puts the focus on a button (null: none).</summary>
    public void Focus(Button? b) { focused = b; if (CurrentScope == null) baseFocus = b; }

    internal void Process()
    {
        var input = world.Input;
        var scope = CurrentScope;
        if (!scopeSeen || scope != shownScope)
        {
            scopeSeen = true;
            shownScope = scope;
            focused = scope != null ? DefaultOf(scope) : (BaseNavigable && Usable(baseFocus, null) ? baseFocus : null);
        }
        bool navigable = scope != null || BaseNavigable;
        if (!navigable) { focused = null; return; }
        if (focused != null && !Usable(focused, scope))
        {
            // a button that gave way to its twin in the same place (on/off, sign in/out) hands the
            // focus to it; otherwise the dialog's default takes it
            focused = Replacement(scope) ?? (scope != null ? DefaultOf(scope) : null);
        }
        if (focused != null) lastCenter = Center(focused);

        var keys = input.KeysDown;
        var nav = Keys.Next | Keys.Previous | Keys.Up | Keys.Down;
        if (scope == null || !scope.ScreenOwnsLeftRight) nav |= Keys.Left | Keys.Right;
        var pressed = keys & nav;
        if (pressed != Keys.None)
        {
            if (focused == null)
            {
                // the first key shows where the focus is; only Tab is used up by that, an arrow
                // still reaches a screen that steps with it
                focused = scope != null ? DefaultOf(scope)
                    : (Usable(BaseDefault, null) ? BaseDefault : FirstInReadingOrder(null));
                if (focused != null) input.Consume(pressed & (Keys.Next | Keys.Previous));
            }
            else Move(pressed, scope, input);
        }
        if (scope == null) baseFocus = focused;

        // pressing the focused button
        if (focused == null) return;
        bool enter = input.GetKeyDown(Keys.Enter);
        bool space = scope != null && input.HoldKeyDown;
        bool accept = input.PadAcceptDown;
        if (!enter && !space && !accept) return;
        if (enter) input.Consume(Keys.Enter);
        // on the screen below the dialogs, a focus the player could not see is only shown
        bool wasShown = input.DeviceBefore != InputDevice.Pointer;
        if (scope == null && !wasShown) { if (accept) input.TakePadAccept(); return; }
        if (space) { input.TakeHoldKey(); input.Consume(Keys.Space); }
        if (accept) input.TakePadAccept();
        focused.Click();
    }

    private void Move(Keys pressed, FocusScope? scope, InputState input)
    {
        var cur = focused!;
        if ((pressed & (Keys.Next | Keys.Previous)) != 0)
        {
            Collect(scope, candidates);
            SortReadingOrder(candidates);
            int i = candidates.IndexOf(cur);
            int n = candidates.Count;
            if (n > 0)
            {
                int step = (pressed & Keys.Previous) != 0 ? -1 : 1;
                focused = candidates[i < 0 ? 0 : ((i + step) % n + n) % n];
            }
            input.Consume(pressed & (Keys.Next | Keys.Previous));
            candidates.Clear();
            return;
        }
        Vector2 dir = (pressed & Keys.Up) != 0 ? new Vector2(0, 1) : (pressed & Keys.Down) != 0 ? new Vector2(0, -1)
            : (pressed & Keys.Left) != 0 ? new Vector2(-1, 0) : new Vector2(1, 0);
        var used = (pressed & Keys.Up) != 0 ? Keys.Up : (pressed & Keys.Down) != 0 ? Keys.Down
            : (pressed & Keys.Left) != 0 ? Keys.Left : Keys.Right;
        if (dir.Y == 0 && Find<IFocusAdjustHandler>(cur) is { } adj && adj.OnFocusAdjust((int)dir.X))
        {
            input.Consume(used);
            return;
        }
        Collect(scope, candidates);
        var from = Center(cur);
        Button? best = null;
        float bestScore = float.MaxValue;
        bool bestInCone = false;
        foreach (var b in candidates)
        {
            if (b == cur) continue;
            var d = Center(b) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // up and down go to the next row first, its nearest button across; left and right go
            // to the nearest button within 45 degrees, then to any
            bool vertical = dir.X == 0;
            bool inCone = vertical || across <= along;
            float score = vertical ? along * 4f + across : along + across * 2f;
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                bestScore = score;
                best = b;
                bestInCone = inCone;
            }
        }
        candidates.Clear();
        if (best != null) { focused = best; input.Consume(used); }
        // nothing that way: the key stays for the screen
    }

    private Button? Replacement(FocusScope? scope)
    {
        Collect(scope, work);
        Button? best = null;
        foreach (var b in work)
            if (Vector2.Distance(Center(b), lastCenter) < 0.5f * Height(b)) { best = b; break; }
        work.Clear();
        return best;
    }

    private static T? Find<T>(Button b) where T : class
    {
        foreach (var c in b.GameObject.components) if (c is T h && c.IsActiveAndEnabled) return h;
        return null;
    }

    private Button? DefaultOf(FocusScope scope)
    {
        foreach (var d in scope.Defaults) if (Usable(d, scope)) return d;
        return FirstInReadingOrder(scope);
    }

    private Button? FirstInReadingOrder(FocusScope? scope)
    {
        Collect(scope, work);
        SortReadingOrder(work);
        var first = work.Count > 0 ? work[0] : null;
        work.Clear();
        return first;
    }

    /// <summary>The buttons the focus can reach now, under the scope or, with none, on every canvas.</summary>
    public void Collect(FocusScope? scope, List<Button> into)
    {
        into.Clear();
        if (scope != null) { Walk(scope.GameObject, into); return; }
        foreach (var c in world.EventSystem.Canvases)
            if (c.IsActiveAndEnabled) Walk(c.GameObject, into);
    }

    private void Walk(GameObject go, List<Button> into)
    {
        if (!go.activeSelf || go.destroyed) return;
        foreach (var c in go.components)
            if (c is Button b && Usable(b, null, checkTree: false)) into.Add(b);
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].GameObject, into);
    }

    /// <summary>
    /// Alive, shown, pressable, on a canvas, inside every clipping mask above it, and under the
    /// scope (or under no dialog at all when there is none).
    /// </summary>
    private bool Usable(Button? b, FocusScope? scope, bool checkTree = true)
    {
        if (b == null || b.IsDestroyed || !b.IsActiveAndEnabled || !b.Interactable) return false;
        if (b.GameObject.Transform.rect == null) return false;
        var c = Center(b);
        bool onCanvas = false;
        bool underScope = scope == null;
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<RectMask>() is { } m && m.Enabled && t.rect != null && !t.rect.ContainsLayerPoint(c))
                return false;
            if (go.GetComponent<Canvas>() != null) onCanvas = true;
            if (checkTree && scope != null && go == scope.GameObject) underScope = true;
            if (checkTree && scope == null && go.GetComponent<FocusScope>() is { } s && s.IsActiveAndEnabled)
                return false;
        }
        return onCanvas && underScope;
    }

    /// <summary>The centre of a button on its canvas.</summary>
    public static Vector2 Center(Button b)
    {
        var rt = b.GameObject.Transform.rect!;
        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), b.Transform.WorldMatrix);
    }

    /// <summary>The height of a button on its canvas.</summary>
    private static float Height(Button b)
    {
        var r = b.GameObject.Transform.rect!.Rect;
        var m = b.Transform.WorldMatrix;
        return MathF.Abs(Vector2.TransformNormal(new Vector2(0, r.Height), m).Y);
    }

    private static readonly Comparison<Button> s_Reading = (a, b) =>
    {
        var pa = Center(a);
        var pb = Center(b);
        // one row when the centres lie within half a button's height (as drawn, so a dialog that
        // is still popping open sorts the same); top rows first, then left to right
        if (MathF.Abs(pa.Y - pb.Y) > 0.5f * MathF.Min(Height(a), Height(b))) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };

    private static void SortReadingOrder(List<Button> list) => list.Sort(s_Reading);
}
