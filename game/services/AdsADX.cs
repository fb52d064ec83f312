/*
 * Drives the rewarded video through one network object held in a static field. CreateAD starts the
 * consent step, its completion runs Init, and Init hooks the video's events and requests the first
 * clip. After that the handlers change just stateReward and bRewardClose, which the AdsManager
 * coroutine polls. A load requested before Init ends in FAIL.
 */
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The adapter to the ad network: the consent step at start-up, then loading and showing the
/// rewarded video. Its handlers only record what the network reports; <see cref="AdsManager"/>'s
/// reward sequence reacts to it.
/// </summary>
public class AdsADX
{
    public static bool bADXReady;
    public static int consentState = 1;
    /// <summary>The network's shared rewarded-video object; empty until <see cref="Init"/>.</summary>
    public static IRewardedVideo? rewardedVideo;

    /// <summary>
    /// Closing is tracked apart in bRewardClose, so REWARD survives the close and the flow can
    /// require both before it pays out.
    /// </summary>
    public AdsManager.StateReward stateReward = AdsManager.StateReward.NONE;
    public bool bRewardClose;
    public string consentAdUnitId;
    public string adAppId;
    public string rewardAdUnitId;
    public Action? ActionClose;

    public AdsADX()
    {
        // The ids are copied when the adapter is built, so settings replaced later do not reach
        // this instance.
        var s = ServiceSettings.Current;
        consentAdUnitId = s.consentAdUnitId;
        adAppId = s.adAppId;
        rewardAdUnitId = s.rewardAdUnitId;
    }

    internal static void ResetClassState()
    {
        bADXReady = false;
        consentState = 1;
        rewardedVideo = null;
    }

    static IRewardVideoProvider Network => PlatformServices.Ads;

    public void CreateAD()
    {
        var consent = Network.Consent;
        consent.Initialize(consentAdUnitId, consentState);
        consent.ConsentCompleted += onADXConsentCompleted;
    }

    public void onADXConsentCompleted(string s)
    {
        // Unhooked before Init, so a repeated consent report cannot attach the video handlers a
        // second time.
        Network.Consent.ConsentCompleted -= onADXConsentCompleted;
        Init();
    }

    public void Init()
    {
        Network.Initialize(adAppId);
        rewardedVideo = Network.RewardedVideo;
        if (rewardedVideo != null)
        {
            rewardedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
            rewardedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            rewardedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
            rewardedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
            rewardedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            rewardedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
            rewardedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        }
        // Set even when the network gave no video object; the load below then records FAIL.
        bADXReady = true;
        LoadRewardVideoAD();
    }

    public void LoadRewardVideoAD()
    {
        // Set before LoadAd, so a result reported during that call is not overwritten by LOADING.
        stateReward = AdsManager.StateReward.LOADING;
        var request = QuarnixAddTestDevice().Build();
        if (rewardedVideo == null)
        {
            // the ad services have not finished starting: nothing can load, and the flow must not wait for ever
            stateReward = AdsManager.StateReward.FAIL;
            return;
        }
        rewardedVideo.LoadAd(request, rewardAdUnitId);
    }

    public AdRequest.Builder QuarnixAddTestDevice()
    {
        var builder = new AdRequest.Builder();
        // Consent is read again for each request; state 2 adds npa=1, the flag for
        // non-personalised ads.
        if (Network.Consent.ConsentState == 2) builder.AddExtra("npa", "1");
        return builder;
    }

    public bool IsLoadedRewardVideo() => rewardedVideo != null && rewardedVideo.IsLoaded();

    public void ShowRewardVideoAD() => rewardedVideo?.Show();

    public AdsManager.StateReward GetStateRewardVideo() => stateReward;

    public bool IsRewardVideoClose() => bRewardClose;

    public void SetAction(Action? _action) => ActionClose = _action;

    // ---- the network's events ----------------------------------------------------------

    public void HandleRewardBasedVideoLoaded()
    {
        // A close left over from the last clip would otherwise end the next flow without its
        // reward.
        bRewardClose = false;
        stateReward = AdsManager.StateReward.LOADED;
    }

    public void HandleRewardBasedVideoFailedToLoad(string _error)
    {
        Log.Info($"rewarded video failed to load: {_error}");
        stateReward = AdsManager.StateReward.FAIL;
    }

    public void HandleRewardBasedVideoOpened() { }

    public void HandleRewardBasedVideoStarted() { }

    /// <summary>
    /// The type and amount are ignored; AdsManager pays out once bRewardClose is true as well.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(string _type, double _amount) =>
        stateReward = AdsManager.StateReward.REWARD;

    public void HandleRewardBasedVideoClosed() => bRewardClose = true;

    public void HandleRewardBasedVideoLeftApplication() { }
}
