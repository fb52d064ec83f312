namespace Ringwing;

/// <summary>A video request: extra key-value pairs handed to the ad network (for example "npa" = "1").</summary>
public sealed class AdRequest
{
    public IReadOnlyDictionary<string, string> Extras { get; }
    internal AdRequest(Dictionary<string, string> extras) { Extras = extras; }

    public sealed class Builder
    {
        readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
        public Builder AddExtra(string key, string value) { extras[key] = value; return this; }
        public AdRequest Build() => new(new Dictionary<string, string>(extras, StringComparer.Ordinal));
    }
}

/// <summary>
/// The consent step of an ad network: started with a preset state, reports once that it is done.
/// Reports arrive on the main thread in a later frame.
/// </summary>
public interface IAdConsent
{
    /// <summary>The consent state now in force (2 asks for non-personalised ads).</summary>
    int ConsentState { get; }
    void Initialize(string consentAdUnitId, int consentState);
    event Action<string>? ConsentCompleted;
}

/// <summary>
/// The ad network's shared rewarded-video object. Every event arrives on the main thread, in a
/// later frame than the call that caused it.
/// </summary>
public interface IRewardedVideo
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;
    /// <summary>Reward type and amount.</summary>
    event Action<string, double>? OnAdRewarded;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}

/// <summary>The ad network as the game sees it: consent, set-up and the shared rewarded video.</summary>
public interface IRewardVideoProvider
{
    IAdConsent Consent { get; }
    void Initialize(string appId);
    /// <summary>The shared rewarded-video object; null before <see cref="Initialize"/>.</summary>
    IRewardedVideo? RewardedVideo { get; }
}
