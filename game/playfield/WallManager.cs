using System.Collections;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The two side walls: pieces that leapfrog to stay around the ship, faded in at the start of a run
/// and out after it, their colour eased toward red (flying straight), blue (orbiting) or grey.
/// </summary>
public class WallManager : Component
{
    public enum StateWall { Red, Blue, Gray }

    public static WallManager? s_Instance;
    public static WallManager? Instance => s_Instance.Alive() ? s_Instance : null;

    internal static void ResetClassState()
    {
        s_Instance = null;
        colorRed = GlobalStatic.COLOR_DEBUFF;
        colorBlue = GlobalStatic.COLOR_BUFF;
        colorGray = new Color(0.6f, 0.6f, 0.6f, 1f);
    }

    public Image[] imgWall = Array.Empty<Image>();
    public float fWallSizeY = 1012f;
    public static Color colorRed = GlobalStatic.COLOR_DEBUFF;
    public static Color colorBlue = GlobalStatic.COLOR_BUFF;
    public static Color colorGray = new(0.6f, 0.6f, 0.6f, 1f);
    public bool bShowUI;
    public bool bHideUI;
    public StateWall state = StateWall.Red;

    /// <summary>Largest change of a colour channel per frame.</summary>
    private const float COLOR_STEP = 0.1f;

    protected override void Awake()
    {
        s_Instance = this;
        SetAlpha(0f);
    }

    protected override void OnDestroy() { if (s_Instance == this) s_Instance = null; }

    public void SetStateWall(StateWall s) { state = s; }

    public void ShowUI() { bShowUI = true; }

    public void HideUI() { bHideUI = true; }

    public Color GetTargetColor() => state switch
    {
        StateWall.Blue => colorBlue,
        StateWall.Gray => colorGray,
        _ => colorRed,
    };

    protected override void Update()
    {
        if (bShowUI) { bShowUI = false; StartCoroutine(routineShow()); }
        if (bHideUI) { bHideUI = false; StartCoroutine(routineHide()); }

        var player = PlayerManager.Instance;
        float shipY = player != null ? player.Transform.Position.Y : 0f;
        var target = GetTargetColor();
        for (int i = 0; i < imgWall.Length; i++)
        {
            var img = imgWall[i];
            if (img == null) continue;
            var t = img.Transform;
            float d = shipY - t.Position.Y;
            if (d < -3f * fWallSizeY) t.LocalPosition -= new Vector3(0, 5f * fWallSizeY, 0);
            if (d > 3f * fWallSizeY) t.LocalPosition += new Vector3(0, 5f * fWallSizeY, 0);
            var c = img.Color;
            img.Color = new Color(
                Mathf.MoveTowards(c.R, target.R, COLOR_STEP),
                Mathf.MoveTowards(c.G, target.G, COLOR_STEP),
                Mathf.MoveTowards(c.B, target.B, COLOR_STEP),
                c.A);
        }
    }

    /// <summary>Every piece keeps its colour and takes this alpha.</summary>
    public void SetAlpha(float a)
    {
        for (int i = 0; i < imgWall.Length; i++)
            if (imgWall[i] != null) imgWall[i].Color = imgWall[i].Color.WithAlpha(a);
    }

    private IEnumerator routineShow()
    {
        float fTime = 0f;
        do
        {
            fTime += 2f * Time.DeltaTime;
            SetAlpha(Math.Min(fTime, 1f));
            yield return null;
        } while (fTime < 1f);
        SetAlpha(1f);
    }

    private IEnumerator routineHide()
    {
        float fTime = 0f;
        do
        {
            fTime += 2f * Time.DeltaTime;
            SetAlpha(Math.Max(1f - fTime, 0f));
            yield return null;
        } while (fTime < 1f);
        SetAlpha(0f);
    }
}
