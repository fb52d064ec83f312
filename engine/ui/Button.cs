/*
 * Turns pointer events into a held look and a list of actions. EventSystem calls the down handler,
 * which shrinks and tints the button; up, exit and disabling all end in Release. The click comes
 * after the up, so actions run with the button back at rest. FocusNavigator calls Click directly,
 * with no press before it.
 */
using System.Numerics;

namespace Ringwing.Engine;

/// <summary>A clickable element: press it and release it over itself to click.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerExitHandler
{
    public Graphic? TargetGraphic;
    public readonly List<Action> OnClick = new();
    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.75f, 0.78f, 0.9f, 1f);
    public Color DisabledTint = new(0.5f, 0.5f, 0.55f, 0.6f);
    /// <summary>Scale applied to the button while it is held down.</summary>
    public float PressedScale = 0.95f;
    private bool interactable = true;
    private bool pressed;
    private Vector3 restScale = Vector3.One;

    internal override bool WantsUpdate => false;

    public bool Interactable { get => interactable; set { interactable = value; Refresh(); } }
    public bool IsPressed => pressed;

    protected override void Awake()
    {
        TargetGraphic ??= gameObject.GetComponent<Graphic>();
        restScale = Transform.LocalScale;
        Refresh();
    }

    // a button that goes away while held comes back at rest
    protected override void OnDisable() => Release();

    public Button AddListener(Action a) { OnClick.Add(a); return this; }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        pressed = true;
        // Taken at each press, so Release restores a scale set since Awake.
        restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * PressedScale;
        Refresh();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e) => Release();
    void IPointerExitHandler.OnPointerExit(PointerEvent e) => Release();

    private void Release()
    {
        // Up, exit and disable can all follow one press; only the first may restore the scale.
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale = restScale;
        Refresh();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    /// <summary>Runs the click actions as a player's click would.</summary>
    public void Click()
    {
        if (!interactable || IsDestroyed) return;
        // Indexed, since an action may add listeners, which would make a foreach throw; those
        // added also run in this click.
        for (int i = 0; i < OnClick.Count; i++)
        {
            OnClick[i]();
            if (IsDestroyed) break;
        }
    }

    private void Refresh()
    {
        if (TargetGraphic == null) return;
        // Disabled wins over pressed, so a button disabled while held shows DisabledTint.
        TargetGraphic.Tint = !interactable ? DisabledTint : pressed ? PressedTint : NormalTint;
    }
}
