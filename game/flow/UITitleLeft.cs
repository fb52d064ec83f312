using System.Collections;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The left title panel: the column of menu buttons, which slides in when the menu opens and out
/// when a run starts, and the small game-services group.
/// </summary>
public partial class UITitleLeft : Component
{
    public static float fHidePos = -200f;
    public static float fShowPos = 0f;

    internal static void ResetClassState()
    {
        fHidePos = -200f;
        fShowPos = 0f;
    }

    public GameObject? objGroupButton;
    public GameObject? objGPGS;
    public Vector3 vMyStartPosition;

    /// <summary>
    /// The slide under way, if any. Only one runs at a time: a new slide takes over from the old one.
    /// </summary>
    private Coroutine? slide;
    private bool slideHides;

    protected override void Awake()
    {
        if (objGroupButton == null) return;
        vMyStartPosition = objGroupButton.Transform.LocalPosition;
        objGroupButton.Transform.LocalPosition = vMyStartPosition + new Vector3(fHidePos, 0, 0);
    }

    public void ShowUI() => GameObject.SetActive(true);

    public void HideUI()
    {
        // a slide cut short by hiding the panel ends where it was going, not half way
        FinishSlide();
        GameObject.SetActive(false);
        UiKit.Show(objGPGS, false);
    }

    public void StartGame()
    {
        UiKit.Show(objGPGS, false);
        StartSlide(routineHideUI(), hides: true);
    }

    public void EndGame() => StartSlide(routineShowUI(), hides: false);

    public void ShowGPGS()
    {
        if (objGPGS != null) objGPGS.SetActive(!objGPGS.ActiveSelf);
    }

    private void StartSlide(IEnumerator routine, bool hides)
    {
        if (slide != null) StopCoroutine(slide);
        slide = null;
        if (!GameObject.ActiveInHierarchy) { PlaceAtEnd(hides); return; }
        slideHides = hides;
        slide = StartCoroutine(routine);
    }

    private void FinishSlide()
    {
        if (slide == null || slide.IsDone) { slide = null; return; }
        StopCoroutine(slide);
        slide = null;
        PlaceAtEnd(slideHides);
    }

    private void PlaceAtEnd(bool hidden)
    {
        if (objGroupButton == null) return;
        objGroupButton.Transform.LocalPosition = vMyStartPosition + new Vector3(hidden ? fHidePos : fShowPos, 0, 0);
        objGroupButton.SetActive(!hidden);
    }

    /// <summary>Where the column is between the hidden (0) and shown (1) places.</summary>
    private float ShownFraction()
    {
        if (objGroupButton == null || fShowPos == fHidePos) return 0f;
        float x = objGroupButton.Transform.LocalPosition.X - vMyStartPosition.X;
        return Mathf.Clamp01((x - fHidePos) / (fShowPos - fHidePos));
    }

    public IEnumerator routineShowUI()
    {
        if (objGroupButton == null) yield break;
        objGroupButton.SetActive(true);
        // from where the column stands now: a show that interrupts a hide does not jump back
        float t = ShownFraction();
        while (t < 1f)
        {
            Place(Mathf.LerpUnclamped(fHidePos, fShowPos, t));
            t += 2f * Time.DeltaTime;
            yield return null;
        }
        Place(fShowPos);
        slide = null;
    }

    public IEnumerator routineHideUI()
    {
        if (objGroupButton == null) yield break;
        float t = 1f - ShownFraction();
        while (t < 1f)
        {
            Place(Mathf.LerpUnclamped(fShowPos, fHidePos, t));
            t += 2f * Time.DeltaTime;
            yield return null;
        }
        Place(fHidePos);
        objGroupButton.SetActive(false);
        slide = null;
    }

    private void Place(float x) => objGroupButton!.Transform.LocalPosition = vMyStartPosition + new Vector3(x, 0, 0);
}
