using Ringwing.Engine;

namespace Ringwing;

/// <summary>Rewarded video and its consent step.</summary>
public class AdsManager : Singleton<AdsManager>
{
    public void ExecuteInit() { }
    public bool IsLoadedRewardVideo() => false;
}
