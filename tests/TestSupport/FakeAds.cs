namespace Ringwing.Tests;

/// <summary>
/// A rewarded-video network the test drives by hand: consent completes in the next frame, loading
/// waits until the test says loaded or failed, and the test raises the video's other events.
/// </summary>
public sealed class FakeAds : RewardedVideoEvents, IRewardVideoProvider, IAdConsent
{
    bool initialised, loaded;
    /// <summary>The load requests and the shows the game asked for.</summary>
    public int Loads, Shows;

    public IAdConsent Consent => this;
    public int ConsentState { get; private set; }
    public event Action<string>? ConsentCompleted;
    public void Initialize(string consentAdUnitId, int consentState)
    {
        ConsentState = consentState;
        ServiceHost.Post(() => ConsentCompleted?.Invoke("done"));
    }

    public void Initialize(string appId) => initialised = true;
    public IRewardedVideo? RewardedVideo => initialised ? this : null;

    public override void LoadAd(AdRequest request, string adUnitId) => Loads++;
    public override bool IsLoaded() => loaded;

    /// <summary>Plays the loaded clip; a network has nothing to show before a load.</summary>
    public override void Show()
    {
        if (!loaded) return;
        Shows++;
        loaded = false;
        RaiseOpening();
        RaiseStarted();
    }

    public void Loaded() { loaded = true; RaiseLoaded(); }
    public void Failed() => RaiseFailedToLoad("no fill");
    public void Rewarded() => RaiseRewarded("coins", 1);
    public void Closed() => RaiseClosed();
    /// <summary>The player followed the clip out of the game.</summary>
    public void Left() => RaiseLeavingApplication();
}
