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

    /// <summary>
    /// The bar drawn for each piece (same index as <see cref="imgWall"/>). The pieces themselves
    /// keep the eased colour and the fade; the bars show the truth of this frame at once: the
    /// deadly pattern in red whenever the ship is not orbiting, the harmless one in blue while it
    /// is, and a brief lift toward white while the eased colour catches up, never a grey between.
    /// </summary>
    public Image[] imgBar = Array.Empty<Image>();
    public Sprite? sprDanger;
    public Sprite? sprSafe;
    /// <summary>How long the wall that ended the run flashes, in seconds.</summary>
    public const float FLASH_TIME = 0.7f;
    private float fFlashLeft;
    private int nFlashSide;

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

    /// <summary>Whether the walls kill in this frame: the ship is not orbiting.</summary>
    public bool IsDeadly()
    {
        if (state == StateWall.Gray) return false;
        var player = PlayerManager.Instance;
        // after the crash the walls stay as they were when it happened
        if (player != null && player.GetDie()) return bDeadlyAtCrash;
        if (GameManager.bGamePlay && player != null) return player.eState != PlayerManager.StatePlayer.VELTO;
        return state != StateWall.Blue;
    }

    private bool bDeadlyAtCrash;

    /// <summary>The side (-1 left, 1 right) of the wall that ended the run flashes.</summary>
    public void Flash(float _fWallX)
    {
        nFlashSide = _fWallX < 0 ? -1 : 1;
        fFlashLeft = FLASH_TIME;
        // a wall only kills while it is deadly, so that is how it stays drawn
        bDeadlyAtCrash = true;
    }

    public bool IsFlashing(int _nSide) => fFlashLeft > 0f && _nSide == nFlashSide;

    /// <summary>The colour the bars are drawn in now (before the fade's alpha).</summary>
    public Color GetBarColor(int _nSide)
    {
        var shown = state == StateWall.Gray ? colorGray : IsDeadly() ? colorRed : colorBlue;
        if (IsFlashing(_nSide))
        {
            // three quick white-hot blinks
            int blink = (int)((FLASH_TIME - fFlashLeft) * 8f);
            return blink % 2 == 0 ? Color.Lerp(colorRed, Color.White, 0.8f) : colorRed;
        }
        // while the eased colour is still on its way, the new colour starts pale and deepens
        float lag = 0f;
        if (imgWall.Length > 0 && imgWall[0] != null)
        {
            var c = imgWall[0].Color;
            lag = MathF.Max(MathF.Abs(c.R - shown.R), MathF.Max(MathF.Abs(c.G - shown.G), MathF.Abs(c.B - shown.B)));
        }
        return Color.Lerp(shown, Color.White, Math.Clamp(lag, 0f, 1f) * 0.45f);
    }

    protected override void LateUpdate()
    {
        if (fFlashLeft > 0f) fFlashLeft -= Time.DeltaTime;
        var player = PlayerManager.Instance;
        if (player != null && !player.GetDie()) bDeadlyAtCrash = player.eState != PlayerManager.StatePlayer.VELTO;
        var sprite = state == StateWall.Gray || !IsDeadly() ? sprSafe : sprDanger;
        var left = GetBarColor(-1);
        var right = GetBarColor(1);
        for (int i = 0; i < imgBar.Length && i < imgWall.Length; i++)
        {
            var bar = imgBar[i];
            var piece = imgWall[i];
            if (bar == null || piece == null) continue;
            if (sprite != null) bar.Sprite = sprite;
            var c = piece.Transform.LocalPosition.X < 0 ? left : right;
            bar.Color = c.WithAlpha(piece.Color.A);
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
