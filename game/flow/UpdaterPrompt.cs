using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The first-runs coach: "Hold now!" when a ring is close enough for a comfortable orbit, "Let go
/// now!" while orbiting with the ship pointing up the course. It counts the orbits the player has
/// flown (kept in the store) and stays quiet once there have been <see cref="ORBITS_TO_LEARN"/>.
/// </summary>
public class UpdaterPrompt : Component
{
    public const string PREF_ORBITS = "PREF_ORBITS_LEARNED";
    public const int ORBITS_TO_LEARN = 5;
    /// <summary>
    /// Closest the ring must be for "Hold now!": farther, the orbit is wide and sweeps into the walls.
    /// </summary>
    public const float HOLD_DISTANCE = 240f;
    /// <summary>
    /// How far from the middle an orbit may reach for "Hold now!" (the walls' inner edges are at ±320).
    /// </summary>
    public const float ORBIT_REACH = 300f;
    /// <summary>"Let go now!" while the heading is within about 20° of straight up.</summary>
    public const float RELEASE_UP = 0.94f;

    public Text? myText;
    /// <summary>The prompt shown now: 0 none, or the text's number.</summary>
    public int Shown { get; private set; }
    private PlayerManager.StatePlayer ePrev;

    public static int OrbitsFlown => PlayerPrefs.GetInt(PREF_ORBITS, 0);

    protected override void Awake() { myText = GetComponent<Text>(); Show(0); }

    protected override void Update()
    {
        var player = PlayerManager.Instance;
        int prompt = 0;
        if (player != null && GameManager.bGamePlay && !player.GetDie())
        {
            // an orbit counts once it is flown and let go
            // (a watched replay's orbits are not the player's)
            if (player.eState != PlayerManager.StatePlayer.VELTO && ePrev == PlayerManager.StatePlayer.VELTO
                && OrbitsFlown < ORBITS_TO_LEARN && !RunTape.IsPlayingBack)
                PlayerPrefs.SetInt(PREF_ORBITS, OrbitsFlown + 1);
            ePrev = player.eState;
            if (OrbitsFlown < ORBITS_TO_LEARN && !RunTape.IsPlayingBack) prompt = Choose(player);
        }
        else if (player != null) ePrev = player.eState;
        Show(prompt);
        if (myText != null && prompt != 0 && !GameFeel.ReducedMotion)
        {
            float s = 1f + 0.06f * MathF.Sin((float)(Time.GameTime * 9.0));
            myText.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private static int Choose(PlayerManager player)
    {
        if (player.eState == PlayerManager.StatePlayer.VELTO)
            return player.vMoveDir.Y > RELEASE_UP ? TextId.PromptRelease : 0;
        var ring = RingMark.CandidateInReach();
        if (ring == null) return 0;
        var s = player.GetCharacterWorldPosition();
        var r = ring.GetWorldPosition();
        float d = Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(r.X, r.Y));
        return d < HOLD_DISTANCE && MathF.Abs(r.X) + d < ORBIT_REACH ? TextId.PromptHold : 0;
    }

    private void Show(int _nText)
    {
        if (myText == null) return;
        if (_nText == Shown && myText.Enabled == (_nText != 0)) return;
        Shown = _nText;
        myText.Enabled = _nText != 0;
        if (_nText != 0)
        {
            myText.Value = TextManager.GetText(_nText);
            myText.Font = FontManager.Instance.GetFont(UserManager.SAVE_DATA.LanguageType);
        }
    }
}
