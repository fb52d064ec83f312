using Ringwing.Engine;

namespace Ringwing;

/// <summary>The reward popup's template path; its layout sits beside <see cref="PopupGetReward"/>.</summary>
public static class RewardScene
{
    public static void RegisterTemplates(ResourceStore res) =>
        res.Register("Prefabs/Popup/PopupGetReward", PopupGetReward.BuildLayout);
}
