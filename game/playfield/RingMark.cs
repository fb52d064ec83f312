using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Marks the ring the ship would orbit if the player held now: a pulsing white glow around it and
/// a slowly turning dashed reticle. It follows the game's own choice of candidate ring (after the
/// frame's choice is made) and shows only while that ring is within reach.
/// </summary>
public class RingMark : Component
{
    public Image? imgGlow;
    public Image? imgReticle;

    /// <summary>The ring marked in this frame, or null.</summary>
    public ObjectRing? Target { get; private set; }

    /// <summary>Gap between the ring's edge and the reticle, in units.</summary>
    public const float RETICLE_GAP = 16f;
    private const float PULSE_HZ = 2.2f;
    private float fSpin;

    public static RingMark? s_Instance;
    public static RingMark? Instance => s_Instance.Alive() ? s_Instance : null;

    internal static void ResetClassState() => s_Instance = null;

    protected override void Awake()
    {
        s_Instance = this;
        Show(false);
    }

    protected override void OnDestroy() { if (s_Instance == this) s_Instance = null; }

    /// <summary>The ring that holding now would orbit: the game's candidate, when it is within reach.</summary>
    public static ObjectRing? CandidateInReach()
    {
        if (!GameManager.bGamePlay) return null;
        var gm = GameManager.Instance;
        var player = PlayerManager.Instance;
        if (gm == null || player == null || player.GetDie()) return null;
        var ring = gm.objNearRing;
        if (ring == null || !ring.Alive()) return null;
        var s = player.GetCharacterWorldPosition();
        var r = ring.GetWorldPosition();
        return Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(r.X, r.Y)) < GlobalStatic.fNearRingMinMagnitude
            ? ring : null;
    }

    protected override void LateUpdate()
    {
        var ring = CandidateInReach();
        Target = ring;
        if (ring == null) { Show(false); return; }
        Show(true);
        Transform.Position = ring.GetWorldPosition();
        float a = ring.Radius;
        bool orbiting = PlayerManager.Instance?.eState == PlayerManager.StatePlayer.VELTO;
        float phase = 0.5f + 0.5f * MathF.Sin((float)(Time.GameTime * PULSE_HZ * 2.0 * Math.PI));
        bool calm = GameFeel.ReducedMotion;
        if (imgGlow != null)
        {
            float grow = calm ? 1.1f : 1.05f + 0.12f * phase;
            imgGlow.RectTransform.SizeDelta =
                new Vector2(ObjectRing.HALO_SCALE * a * grow, ObjectRing.HALO_SCALE * a * grow);
            // while orbiting, the ring is already plain: a steady, softer glow
            imgGlow.Color = Color.White.WithAlpha(orbiting ? 0.45f : 0.55f + 0.4f * phase);
        }
        if (imgReticle != null)
        {
            float d = 2f * (a + RETICLE_GAP) * 128f / 116f;
            imgReticle.RectTransform.SizeDelta = new Vector2(d, d);
            if (!calm) fSpin -= 90f * Time.DeltaTime;
            imgReticle.Transform.LocalRotation = fSpin;
            imgReticle.Color = Color.White.WithAlpha(orbiting ? 0.35f : 0.9f);
        }
    }

    private void Show(bool on)
    {
        if (imgGlow != null) imgGlow.Enabled = on;
        if (imgReticle != null) imgReticle.Enabled = on;
    }
}
