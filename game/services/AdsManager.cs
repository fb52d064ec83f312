using Ringwing.Engine;

namespace Ringwing;

/// <summary>Rewarded video and its consent step.</summary>
public class AdsManager : Singleton<AdsManager>
{
    public void ExecuteInit() { }
    public bool IsLoadedRewardVideo() => false;
    public void StartReward(Action _actionNotReachable, Action _actionStart, Action _actionLoaded, Action _actionFailed, Action _actionReward,
        Action _actionClose) { }
}
