namespace Ringwing.Tests.Collections;

/// <summary>An ad network whose every event the test raises by hand.</summary>
public sealed class FakeAds : IRewardVideoProvider, IAdConsent, IRewardedVideo
{
    public IAdConsent Consent => this;
    public IRewardedVideo? RewardedVideo { get; private set; }
    public void Initialize(string appId) => RewardedVideo = this;

    public int ConsentState => 1;
    public event Action<string>? ConsentCompleted;
    public void Initialize(string consentAdUnitId, int consentState) { }
    public void CompleteConsent() => ConsentCompleted?.Invoke("");

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<string, double>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public int Requests;
    public int Shows;
    bool loaded;

    public void LoadAd(AdRequest request, string adUnitId) => Requests++;
    public bool IsLoaded() => loaded;
    public void Show() { if (!loaded) return; loaded = false; Shows++; OnAdOpening?.Invoke(); OnAdStarted?.Invoke(); }

    public void Load() { loaded = true; OnAdLoaded?.Invoke(); }
    public void Fail() => OnAdFailedToLoad?.Invoke("test");
    public void Reward() => OnAdRewarded?.Invoke("test", 1);
    public void Close() { OnAdClosed?.Invoke(); OnAdLeavingApplication?.Invoke(); }
}
