using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The desktop's ad network: no network at all. Consent completes with the preset state; the
/// "video" is a sponsor clip of our own, a full-screen animated card (<see cref="SponsorClipCard"/>)
/// that loads after a short delay and reports the same events a video network reports.
/// </summary>
public sealed class SponsorClipProvider : IRewardVideoProvider
{
    readonly DesktopConsent consent = new();
    SponsorClipVideo? video;

    public IAdConsent Consent => consent;
    public IRewardedVideo? RewardedVideo => video;

    public void Initialize(string appId) => video ??= new SponsorClipVideo();

    sealed class DesktopConsent : IAdConsent
    {
        public int ConsentState { get; private set; }
        public event Action<string>? ConsentCompleted;

        public void Initialize(string consentAdUnitId, int consentState)
        {
            // the desktop asks nothing: the preset state is the player's choice
            ConsentState = consentState;
            ServiceHost.Post(() =>
                ConsentCompleted?.Invoke(consentState.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }
}

/// <summary>
/// The sponsor clip as a rewarded video: loading takes a moment (or fails when the settings say
/// so), showing puts the card up, and the card reports opening, start, reward, leaving the game and
/// closing.
/// </summary>
public sealed class SponsorClipVideo : RewardedVideoEvents
{
    enum Phase { Empty, Loading, Loaded, Showing }

    Phase phase;
    int loadToken;
    SponsorClipCard? card;

    /// <summary>The card on screen, if any.</summary>
    public SponsorClipCard? Card => card.Alive() ? card : null;

    public override bool IsLoaded() => phase == Phase.Loaded;

    public override void LoadAd(AdRequest request, string adUnitId)
    {
        // one clip at a time: a request while one loads, waits or plays changes nothing
        if (phase != Phase.Empty) return;
        phase = Phase.Loading;
        int token = ++loadToken;
        var settings = ServiceSettings.Current;
        ServiceHost.Post(() =>
        {
            if (token != loadToken || phase != Phase.Loading) return;
            if (settings.sponsorClipFailToLoad)
            {
                phase = Phase.Empty;
                RaiseFailedToLoad("no clip available (sponsorClipFailToLoad is set)");
                return;
            }
            phase = Phase.Loaded;
            RaiseLoaded();
        }, settings.sponsorClipLoadSeconds);
    }

    public override void Show()
    {
        if (phase != Phase.Loaded) return;
        phase = Phase.Showing;
        var settings = ServiceSettings.Current;
        card = SponsorClipCard.Open(settings.sponsorClipSeconds, settings.sponsorClipAutoCloseSeconds,
            settings.moreGamesUrl);
        card.Started = RaiseStarted;
        card.Finished = () => RaiseRewarded("sponsor", 1);
        card.LeftApplication = RaiseLeavingApplication;
        card.Closed = () =>
        {
            card = null;
            phase = Phase.Empty;
            RaiseClosed();
        };
        ServiceHost.Post(RaiseOpening);
    }
}
