using Ringwing.Engine;

namespace Ringwing;

/// <summary>The top bar of the title screen: best score and stars.</summary>
public partial class UITitleTop : Component
{
    public void ShowUI() => GameObject.SetActive(true);

    public void HideUI() => GameObject.SetActive(false);

    public void StartGame() => HideUI();

    public void EndGame() => ShowUI();
}
