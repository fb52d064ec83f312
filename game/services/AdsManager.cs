using System.Collections;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The rewarded video: starts the ad services at start-up and runs one reward flow at a time,
/// telling the caller through callbacks how it goes (loaded, failed, rewarded, closed).
/// </summary>
public class AdsManager : Singleton<AdsManager>
{
    public enum StateReward { NONE = 0, LOADING = 1, FAIL = 2, LOADED = 3, REWARD = 4, CLOSED = 5 }

    public AdsADX adx = new();
    public Coroutine? routineAds;
    public Action? actionClose;

    public void ExecuteInit() => adx.CreateAD();

    public void LoadRewardVideo()
    {
        if (!IsLoadedRewardVideo()) adx.LoadRewardVideoAD();
    }

    public bool IsLoadedRewardVideo() => adx.IsLoadedRewardVideo();

    public void ShowRewardVideo()
    {
        if (!IsLoadedRewardVideo()) return;
        adx.SetAction(null);
        adx.ShowRewardVideoAD();
    }

    public void ShowRewardVideo(Action? _rewardAction)
    {
        if (!IsLoadedRewardVideo()) return;
        adx.SetAction(_rewardAction);
        adx.ShowRewardVideoAD();
    }

    public StateReward GetStateRewardVideo() => adx.GetStateRewardVideo();

    public bool IsRewardVideoClose() => adx.IsRewardVideoClose();

    /// <summary>
    /// Runs a reward flow. Without a connection only <paramref name="_actionNotReachable"/> runs.
    /// Otherwise: start, then loaded (and the video shows) or failed, then the reward if the video
    /// was watched to the end, then close; the back key while the video loads cancels with close only.
    /// </summary>
    public void StartReward(Action? _actionNotReachable, Action? _actionStart, Action? _actionLoaded,
        Action? _actionFailed,
        Action? _actionReward, Action? _actionClose)
    {
        if (!Application.IsNetworkReachable)
        {
            _actionNotReachable?.Invoke();
            return;
        }
        _actionStart?.Invoke();
        actionClose = _actionClose;
        var routine = routineReward(_actionLoaded, _actionFailed, _actionReward);
        AndroidKeyMgr.Instance.AddBackKeyEvent(routineRewardBackkey);
        routineAds = StartCoroutine(routine);
    }

    public IEnumerator routineReward(Action? _actionLoaded, Action? _actionFailed, Action? _actionReward)
    {
        LoadRewardVideo();
        while (true)
        {
            var state = adx.GetStateRewardVideo();
            if (state == StateReward.LOADED)
            {
                _actionLoaded?.Invoke();
                ShowRewardVideo();
                yield return null;
                break;
            }
            if (state == StateReward.FAIL)
            {
                _actionFailed?.Invoke();
                yield return null;
                break;
            }
            yield return null;
        }
        while (true)
        {
            var state = adx.GetStateRewardVideo();
            bool closed = adx.IsRewardVideoClose();
            if (state == StateReward.REWARD && closed)
            {
                _actionReward?.Invoke();
                break;
            }
            if (state != StateReward.FAIL && !closed)
            {
                yield return null;
                continue;
            }
            break;
        }
        RunActionClose();
        AndroidKeyMgr.Instance.RemoveBackKeyEvent(routineRewardBackkey);
        routineAds = null;
        // the clip is spent (or never came): ask for the next one, so the next results can offer again
        EnsureRewardVideo();
    }

    /// <summary>
    /// The results ask for a clip when none is loaded or on its way (the first request failed, or
    /// the last clip was shown), so the lucky chance keeps coming for the whole session.
    /// </summary>
    public void EnsureRewardVideo()
    {
        if (IsLoadedRewardVideo() || GetStateRewardVideo() == StateReward.LOADING) return;
        LoadRewardVideo();
    }

    /// <summary>The back key while a flow runs: the flow stops and only its close callback runs.</summary>
    public void routineRewardBackkey()
    {
        if (routineAds != null)
        {
            StopCoroutine(routineAds);
            routineAds = null;
        }
        RunActionClose();
        AndroidKeyMgr.Instance.RemoveBackKeyEvent(routineRewardBackkey);
        // a clip still loading goes on loading; otherwise the next one is asked for
        EnsureRewardVideo();
    }

    private void RunActionClose()
    {
        var a = actionClose;
        actionClose = null;
        a?.Invoke();
    }
}
