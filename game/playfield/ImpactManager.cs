using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Feedback at the key moments of a run, drawing only: a burst and a rising "+1" where a star is
/// taken, and at the crash a flash of light and a short shake of the view. The shake moves the
/// camera's drawing, never its position, and is off with reduced motion. Every piece is made with
/// the scene and reused, so a run allocates nothing here.
/// </summary>
public class ImpactManager : Component
{
    public static ImpactManager? s_Instance;
    public static ImpactManager? Instance => s_Instance.Alive() ? s_Instance : null;

    internal static void ResetClassState() => s_Instance = null;

    public const int BURSTS = 4;
    public const float BURST_TIME = 0.55f;
    public const float SHAKE_TIME = 0.4f;
    /// <summary>Largest offset of the shaken view, in playfield units.</summary>
    public const float SHAKE_UNITS = 16f;
    public const float FLASH_TIME = 0.35f;

    public readonly Image?[] imgBurst = new Image?[BURSTS];
    public readonly Text?[] textBurst = new Text?[BURSTS];
    private readonly Vector3[] burstAt = new Vector3[BURSTS];
    private readonly float[] burstAge = new float[BURSTS];
    private int nNextBurst;

    private static readonly Color Gold = Color.Hex("#FFD54A");

    public Image? imgFlash;
    public Camera? cam;
    private float fShakeLeft;
    private float fFlashLeft;
    private bool bWasDead;

    /// <summary>The drawing offset of the view in this frame (zero when still).</summary>
    public Vector2 ShakeOffset => cam != null ? cam.DrawOffset : Vector2.Zero;

    protected override void Awake()
    {
        s_Instance = this;
        for (int i = 0; i < BURSTS; i++) burstAge[i] = BURST_TIME;
    }

    protected override void OnDestroy() { if (s_Instance == this) s_Instance = null; }

    /// <summary>A star was taken at this world position.</summary>
    public void StarTaken(Vector3 _vAt)
    {
        int i = nNextBurst;
        nNextBurst = (nNextBurst + 1) % BURSTS;
        burstAt[i] = _vAt;
        burstAge[i] = 0f;
        var t = textBurst[i];
        if (t != null) t.Font = FontManager.Instance.GetFont(UserManager.SAVE_DATA.LanguageType);
    }

    /// <summary>The run ended in a crash at this world position.</summary>
    public void Crash(Vector3 _vAt)
    {
        fFlashLeft = FLASH_TIME;
        if (imgFlash != null) imgFlash.Transform.Position = _vAt;
        fShakeLeft = GameFeel.ReducedMotion ? 0f : SHAKE_TIME;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var player = PlayerManager.Instance;
        bool dead = player != null && player.GetDie();
        if (dead && !bWasDead) Crash(player!.GetCharacterWorldPosition());
        bWasDead = dead;

        for (int i = 0; i < BURSTS; i++)
        {
            var img = imgBurst[i];
            var txt = textBurst[i];
            if (burstAge[i] >= BURST_TIME)
            {
                if (img != null) img.Enabled = false;
                if (txt != null) txt.Enabled = false;
                continue;
            }
            burstAge[i] += dt;
            float k = Math.Min(1f, burstAge[i] / BURST_TIME);
            if (img != null)
            {
                img.Enabled = true;
                img.Transform.Position = burstAt[i];
                float s = 0.5f + 1.3f * MathF.Sqrt(k);
                img.Transform.LocalScale = new Vector3(s, s, 1f);
                img.Color = new Color(1f, 0.9f, 0.45f, (1f - k) * 0.95f);
            }
            if (txt != null)
            {
                txt.Enabled = true;
                txt.Transform.Position = burstAt[i] + new Vector3(0, 30f + 70f * (1f - (1f - k) * (1f - k)), 0);
                txt.Color = Gold.WithAlpha(k < 0.6f ? 1f : (1f - k) / 0.4f);
            }
        }

        if (imgFlash != null)
        {
            if (fFlashLeft > 0f)
            {
                fFlashLeft -= dt;
                float k = 1f - Math.Max(0f, fFlashLeft) / FLASH_TIME;
                imgFlash.Enabled = true;
                float s = 1f + 2.5f * k;
                imgFlash.Transform.LocalScale = new Vector3(s, s, 1f);
                imgFlash.Color = new Color(1f, 0.95f, 0.85f, 0.9f * (1f - k));
            }
            else imgFlash.Enabled = false;
        }

        if (cam != null)
        {
            if (fShakeLeft > 0f && !GameFeel.ReducedMotion)
            {
                fShakeLeft -= dt;
                float k = Math.Max(0f, fShakeLeft) / SHAKE_TIME;
                float t = (float)Time.GameTime;
                // two unrelated frequencies per axis: a rattle, not a wobble (and no draw on the game's random numbers)
                float x = MathF.Sin(t * 71f) * 0.6f + MathF.Sin(t * 113f) * 0.4f;
                float y = MathF.Sin(t * 89f + 1.3f) * 0.6f + MathF.Sin(t * 127f) * 0.4f;
                cam.DrawOffset = new Vector2(x, y) * (SHAKE_UNITS * k * k);
            }
            else
            {
                fShakeLeft = 0f;
                cam.DrawOffset = Vector2.Zero;
            }
        }
    }

    /// <summary>Whether the view is shaking in this frame.</summary>
    public bool IsShaking => fShakeLeft > 0f;
}
