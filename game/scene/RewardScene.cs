using Ringwing.Engine;

namespace Ringwing;

/// <summary>The reward popup's template path; its layout sits beside <see cref="PopupGetReward"/>.</summary>
public static class RewardScene
{
    public const string PATH_GET_REWARD = "Prefabs/Popup/PopupGetReward";

    // kept and opened again: the end of a run can show several in a row, and building one is most
    // of what a results frame would allocate
    public static void RegisterTemplates(ResourceStore res) =>
        res.Register(PATH_GET_REWARD, PopupGetReward.BuildLayout, pooled: true);
}
