/*
 * Plays the provider, the consent form and the rewarded video in one object; loading, failure,
 * reward and closing are reported only when a test calls for them.
 */
namespace Ringwing.Tests.Collections;

/// <summary>An ad network whose every event the test raises by hand.</summary>
public sealed class FakeAds : RewardedVideoEvents, IRewardVideoProvider, IAdConsent
{
    public IAdConsent Consent => this;
    public IRewardedVideo? RewardedVideo { get; private set; }
    /// <summary>
    /// RewardedVideo is null until this has run.
    /// </summary>
    public void Initialize(string appId) => RewardedVideo = this;

    public int ConsentState => 1;
    public event Action<string>? ConsentCompleted;
    public void Initialize(string consentAdUnitId, int consentState) { }
    public void CompleteConsent() => ConsentCompleted?.Invoke("");

    public int Requests;
    public int Shows;
    bool loaded;

    public override void LoadAd(AdRequest request, string adUnitId) => Requests++;
    public override bool IsLoaded() => loaded;
    /// <summary>
    /// Each load allows one showing: the flag is cleared first, so a repeated call does nothing and
    /// is not counted.
    /// </summary>
    public override void Show() { if (!loaded) return; loaded = false; Shows++; RaiseOpening(); RaiseStarted(); }

    public void Load() { loaded = true; RaiseLoaded(); }
    public void Fail() => RaiseFailedToLoad("test");
    public void Reward() => RaiseRewarded("test", 1);
    public void Close() { RaiseClosed(); RaiseLeavingApplication(); }
}
