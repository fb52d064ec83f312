using System.Collections;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Base of every dialog: a springy scale-in when it opens, a dip-swell-vanish when it closes,
/// and one close action that runs exactly once. Both animations run on game time.
/// </summary>
public class Popup : Component
{
    public static readonly float fScale0 = 0f;
    public static readonly float fScale1 = 1.1f;
    public static readonly float fScale2 = 0.9f;
    public static readonly float fScale3 = 1.0f;
    public static readonly float fScaleSpeed = 10f;

    /// <summary>The panel that pops; empty: the popup shows and closes at once.</summary>
    public GameObject? objShowingPanel;
    public Action? actionClose;

    /// <summary>
    /// Creation hook: the popup pops open. A popup taken again from its pool starts with no close
    /// action: the one who opens it sets its own.
    /// </summary>
    protected override void Awake()
    {
        Reopened = opened;
        opened = true;
        actionClose = null;
        StartCoroutine(routineShowPanel());
    }

    /// <summary>
    /// Whether this opening is of a popup kept from an earlier one (its template is pooled): what
    /// that opening changed is put back then, to the look the popup was built with.
    /// </summary>
    protected bool Reopened { get; private set; }
    private bool opened;

    /// <summary>Destruction hook.</summary>
    protected override void OnDestroy() { }

    // the trace (--trace) records every popup shown and gone, whatever the subclass does (asked
    // first: the fields' array would be made even with the trace off, and a popup can open in play)
    protected override void OnEnable()
    {
        if (Trace.Enabled) Trace.Write("popup", ("open", GetType().Name));
        // every dialog keeps the keyboard's and the pad's focus among its own buttons
        if (GetComponent<FocusScope>() == null) AddComponent<FocusScope>();
    }
    protected override void OnDisable()
    {
        if (Trace.Enabled) Trace.Write("popup", ("close", GetType().Name));
    }

    public virtual void ButtonClose()
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        Close();
    }

    public void ButtonCloseNoSound() => Close();

    private void Close()
    {
        if (IsDestroyed) return;
        if (objShowingPanel != null)
        {
            StartCoroutine(routineHidePanel());
            return;
        }
        RunActionClose();
        Destroy(GameObject);
    }

    public void StartActionClose() => RunActionClose();

    public void SetActionClose(Action? _action) => actionClose = _action;

    public Action? GetActionClose() => actionClose;

    private void RunActionClose()
    {
        var a = actionClose;
        actionClose = null;
        a?.Invoke();
    }

    private void Apply(float s)
    {
        if (!objShowingPanel.Alive()) return;
        var t = objShowingPanel!.Transform;
        t.LocalScale = new Vector3(s, s, t.LocalScale.Z);
    }

    public IEnumerator routineShowPanel()
    {
        if (objShowingPanel == null) yield break;
        float s = fScale0;
        Apply(s);
        yield return null;

        while (s <= fScale1)
        {
            s += fScaleSpeed * Time.DeltaTime;
            Apply(s);
            yield return null;
        }
        s = fScale1;
        Apply(s);
        yield return null;

        while (s >= fScale2)
        {
            s -= fScaleSpeed * 0.5f * Time.DeltaTime;
            Apply(s);
            yield return null;
        }
        s = fScale2;
        Apply(s);

        while (s <= fScale3)
        {
            s += fScaleSpeed * 0.5f * Time.DeltaTime;
            Apply(s);
            yield return null;
        }
        s = fScale3;
        Apply(s);
    }

    public IEnumerator routineHidePanel()
    {
        if (objShowingPanel == null) yield break;
        float s = fScale3;
        Apply(s);
        yield return null;

        while (s > fScale2)
        {
            s -= fScaleSpeed * 0.5f * Time.DeltaTime;
            Apply(s);
            yield return null;
        }
        s = fScale2;
        Apply(s);
        yield return null;

        while (s < fScale1)
        {
            s += fScaleSpeed * 0.5f * Time.DeltaTime;
            Apply(s);
            yield return null;
        }
        s = fScale1;
        Apply(s);
        yield return null;

        while (s > fScale0)
        {
            s -= fScaleSpeed * Time.DeltaTime;
            Apply(s);
            yield return null;
        }
        s = fScale0;
        Apply(s);
        RunActionClose();
        Destroy(GameObject);
    }
}
