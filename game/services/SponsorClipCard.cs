using System.Globalization;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The sponsor clip: a full-screen card on its own top canvas that plays a few seconds of
/// animation (the game's logo breathing, a ring turning with a ship on it, drifting stars, a
/// progress bar) with a countdown. Played to the end it pays (<see cref="Finished"/>); the close
/// button or the back key closes it at any time, before the end without pay. Runs on real time,
/// so it plays the same whatever the game's time scale.
/// </summary>
public sealed class SponsorClipCard : Component
{
    public const int SORTING_ORDER = 900;

    public float fLength = 5f;
    public float fAutoClose = 3f;
    public string szMoreGamesUrl = "";

    public Text? textCountdown;
    public Text? textStatus;
    public Image? imgProgress;
    public Transform? trLogo;
    public Transform? trRing;
    public Transform? trShip;
    public Image? imgShip;
    public Transform? trCard;
    public readonly List<Transform> listStars = new();

    public Action? Started, Finished, Closed, LeftApplication;

    float fElapsed;
    float fAfterEnd;
    bool bStarted, bFinished, bClosed;

    public bool IsFinished => bFinished;
    public float Elapsed => fElapsed;

    /// <summary>The card's template: kept after a clip and shown again for the next.</summary>
    public const string PATH = "Prefabs/Services/SponsorClip";

    // the countdown and the status as last written: texts are made only when they change
    int nShownLeft = -1;
    int nShownStatus = -1;
    // where the drifting stars were built, for the next clip to start from
    Vector3[] starsBuiltAt = Array.Empty<Vector3>();

    /// <summary>Opens the card on its own top canvas and returns it.</summary>
    public static SponsorClipCard Open(float length, float autoClose, string moreGamesUrl)
    {
        var t = Resources.Load<Template>(PATH);
        var canvas = t != null ? t.Instantiate(null) : BuildCanvas(null);
        var card = canvas.GetComponentInChildren<SponsorClipCard>()!;
        card.ShowShip();
        card.fLength = length;
        card.fAutoClose = autoClose;
        card.szMoreGamesUrl = moreGamesUrl;
        card.Refresh();
        return card;
    }

    /// <summary>The top canvas with the card on it (the template's recipe).</summary>
    public static GameObject BuildCanvas(Transform? parent)
    {
        var canvas = new GameObject("SponsorClipCanvas", parent) { DontDestroyOnLoad = true };
        canvas.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        // the canvas's own rectangle made with it (as the canvas would make it on waking), so the
        // kept card has the shape it was built with
        canvas.AddComponent<RectTransform>();
        Build(canvas.Transform);
        return canvas;
    }

    static SponsorClipCard Build(Transform canvas)
    {
        var root = UiKit.Fill("SponsorClip", canvas);
        var card = root.AddComponent<SponsorClipCard>();
        // the whole screen belongs to the clip: nothing below reacts to the pointer
        UiKit.Blocker(root.Transform, UiPalette.BackgroundBottom);
        var top = UiKit.Fill("Sky", root.Transform, 0, 0, 0, 0);
        UiKit.AddImage(top, UiKit.Sprite("Images/UI/vignette"), new Color(0.11f, 0.14f, 0.34f, 0.9f));

        var stage =
            UiKit.Rect("Stage", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(720, 900));
        card.trCard = stage.Transform;
        for (int i = 0; i < 14; i++)
        {
            float x = -330 + (i * 53) % 660, y = -420 + (i * 137) % 840;
            var s = UiKit.Image("Star" + i, stage.Transform, "Images/UI/icon_star", new Vector2(0.5f, 0.5f),
                new Vector2(x, y), new Vector2(22 + i % 3 * 8, 22 + i % 3 * 8));
            s.Color = UiPalette.Star.WithAlpha(0.55f);
            card.listStars.Add(s.Transform);
        }
        var glow = UiKit.Image("Glow", stage.Transform, "Images/UI/glow", new Vector2(0.5f, 0.5f), new Vector2(0, -30),
            new Vector2(440, 440));
        glow.Color = new Color(0.35f, 0.6f, 1f, 0.6f);
        var ring =
            UiKit.Rect("Ring", stage.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(300, 300));
        card.trRing = ring.Transform;
        var ringImg = UiKit.AddImage(ring, UiKit.Sprite("Images/Game/ring_core"), new Color(0.35f, 0.85f, 1f, 1f));
        ringImg.PreserveAspect = true;
        // the player's own ship circles the ring a little way out, as in a run, nose along its path
        var ship = UiKit.Image("Ship", ring.Transform, null, new Vector2(0.5f, 0.5f),
            new Vector2(0, 205), new Vector2(88, 88));
        card.imgShip = ship;
        card.trShip = ship.Transform;
        var logo = UiKit.Image("Logo", stage.Transform, "Images/UI/logo", new Vector2(0.5f, 0.5f), new Vector2(0, 330),
            new Vector2(560, 220));
        card.trLogo = logo.Transform;
        UiKit.Label("Tagline", stage.Transform, TextId.Tagline, new Vector2(0.5f, 0.5f), new Vector2(0, -300),
            new Vector2(640, 60),
            UiPalette.BodySize, UiPalette.TextSecondary);
        card.textStatus = UiKit.Label("Status", stage.Transform, 0, new Vector2(0.5f, 0.5f), new Vector2(0, -380),
            new Vector2(640, 70),
            UiPalette.TitleSize, UiPalette.Star);

        // the corner badge, the countdown and the close button
        var badge =
            UiKit.Panel("Badge", root.Transform, new Vector2(0, 1), new Vector2(120, -60), new Vector2(200, 60));
        UiKit.FillLabel("Sponsored", badge.Transform, TextId.Sponsored, UiPalette.SmallSize, UiPalette.TextSecondary);
        card.textCountdown =
            UiKit.Label("Countdown", root.Transform, 0, new Vector2(1, 1), new Vector2(-270, -60), new Vector2(300, 60),
            UiPalette.SmallSize, UiPalette.TextPrimary, TextAlign.MiddleRight);
        UiKit.FocusDefaults(root, UiKit.RoundButton("Close", root.Transform, new Vector2(1, 1), new Vector2(-56, -60),
            88, "close", card.ButtonClose, UiPalette.ButtonQuiet));

        // the bottom: progress and the sponsor's link
        var bar =
            UiKit.Rect("Progress", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(600, 24));
        var back = UiKit.AddImage(bar, UiKit.Sprite("Images/UI/bar"), UiPalette.PanelBorder, sliced: true);
        if (back.Sprite == null) back.Sprite = UiKit.Sprite("Images/UI/white");
        var fill = UiKit.Fill("Fill", bar.Transform);
        card.imgProgress = UiKit.AddImage(fill, UiKit.Sprite("Images/UI/white"), UiPalette.Star);
        card.imgProgress.Type = ImageType.Filled;
        card.imgProgress.FillAmount = 0f;
        UiKit.Button("MoreGames", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(420, 96),
            "moregames", TextId.MoreGames,
            card.ButtonMoreGames);
        return card;
    }

    // the ship the player flies now (the card may have been built while another was chosen)
    void ShowShip()
    {
        if (imgShip == null) return;
        int code = UserManager.SAVE_DATA.UseShip;
        if (code != nShipShown || imgShip.Sprite == null)
        {
            nShipShown = code;
            imgShip.Sprite = UiKit.Sprite(ShipManager.PICTURE_PATH + code.ToString(CultureInfo.InvariantCulture))
                ?? UiKit.Icon("ship");
        }
    }
    int nShipShown = -1;

    // a card shown again starts as a new one: the clip from its beginning, no listener of the last
    protected override void Awake()
    {
        if (starsBuiltAt.Length != listStars.Count)
        {
            starsBuiltAt = new Vector3[listStars.Count];
            for (int i = 0; i < listStars.Count; i++) starsBuiltAt[i] = listStars[i].LocalPosition;
            return;
        }
        for (int i = 0; i < listStars.Count; i++) listStars[i].LocalPosition = starsBuiltAt[i];
        fElapsed = fAfterEnd = 0f;
        bStarted = bFinished = bClosed = false;
        Started = Finished = Closed = LeftApplication = null;
        nShownLeft = nShownStatus = -1;
        if (trLogo != null) trLogo.LocalScale = Vector3.One;
        if (trRing != null) trRing.LocalRotation = 0f;
    }

    protected override void Update()
    {
        if (bClosed) return;
        if (!bStarted)
        {
            bStarted = true;
            Started?.Invoke();
        }
        float dt = Time.UnscaledDeltaTime;
        if (Input.BackKeyDown) { ButtonClose(); return; }
        if (!bFinished)
        {
            fElapsed += dt;
            if (fElapsed >= fLength)
            {
                fElapsed = fLength;
                bFinished = true;
                Finished?.Invoke();
            }
        }
        else
        {
            fAfterEnd += dt;
            if (fAutoClose > 0 && fAfterEnd >= fAutoClose) { Close(); return; }
        }
        Animate();
        Refresh();
    }

    void Animate()
    {
        float t = fElapsed + fAfterEnd;
        if (trLogo != null) { float s = 1f + 0.05f * MathF.Sin(t * 3.2f); trLogo.LocalScale = new Vector3(s, s, 1); }
        if (trRing != null) trRing.LocalRotation = -t * 70f;
        if (trShip != null) trShip.LocalRotation = -90f;
        for (int i = 0; i < listStars.Count; i++)
        {
            var p = listStars[i].LocalPosition;
            float y = p.Y - (30f + 12f * (i % 4)) * Time.UnscaledDeltaTime;
            if (y < -450) y += 900;
            listStars[i].LocalPosition = new Vector3(p.X, y, 0);
        }
    }

    void Refresh()
    {
        if (imgProgress != null) imgProgress.FillAmount = fLength > 0 ? Math.Clamp(fElapsed / fLength, 0f, 1f) : 1f;
        // the countdown's text changes once a second: it is written only then (-2 once the clip has ended)
        int left = bFinished ? -2 : (int)MathF.Ceiling(Math.Max(0f, fLength - fElapsed));
        if (textCountdown != null && left != nShownLeft)
        {
            nShownLeft = left;
            textCountdown.Value =
                bFinished ? "" : string.Format(CultureInfo.InvariantCulture, TextManager.GetText(TextId.CloseIn), left);
        }
        int status = bFinished ? 1 : 0;
        if (textStatus != null && status != nShownStatus)
        {
            nShownStatus = status;
            textStatus.Value = bFinished ? TextManager.GetText(TextId.RewardEarned) : "";
        }
    }

    /// <summary>The close button: ends the clip (before its end without pay).</summary>
    public void ButtonClose()
    {
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        Close();
    }

    /// <summary>The sponsor's link: opens the store page; the player leaves the game for it.</summary>
    public void ButtonMoreGames()
    {
        if (string.IsNullOrWhiteSpace(szMoreGamesUrl)) return;
        Application.OpenURL(szMoreGamesUrl.Trim());
        LeftApplication?.Invoke();
    }

    public void Close()
    {
        if (bClosed) return;
        bClosed = true;
        Closed?.Invoke();
        var canvas = Transform.Parent?.GameObject;
        Destroy(canvas ?? GameObject);
    }

    protected override void OnDestroy()
    {
        // taken away from outside (the world ends): still tell the network it closed
        if (bClosed || GameObject.World.IsQuitting) return;
        bClosed = true;
        Closed?.Invoke();
    }
}
