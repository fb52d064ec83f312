namespace Ringwing;

/// <summary>
/// The seven events of a rewarded video and the calls that raise them, once for every video (the
/// sponsor clip, the tests' fake networks) to build on.
/// </summary>
public abstract class RewardedVideoEvents : IRewardedVideo
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<string, double>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public abstract void LoadAd(AdRequest request, string adUnitId);
    public abstract bool IsLoaded();
    public abstract void Show();

    protected void RaiseLoaded() => OnAdLoaded?.Invoke();
    protected void RaiseFailedToLoad(string why) => OnAdFailedToLoad?.Invoke(why);
    protected void RaiseOpening() => OnAdOpening?.Invoke();
    protected void RaiseStarted() => OnAdStarted?.Invoke();
    protected void RaiseRewarded(string type, double amount) => OnAdRewarded?.Invoke(type, amount);
    protected void RaiseClosed() => OnAdClosed?.Invoke();
    protected void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke();
}
