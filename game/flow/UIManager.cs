using Ringwing.Engine;

namespace Ringwing;

/// <summary>The UI root: every popup is created under it. Owns the title panels and the HUD.</summary>
public class UIManager : Component
{
    public static UIManager? s_Instance;
    public static UIManager? Instance => s_Instance.Alive() ? s_Instance : null;

    public GameObject? objUIScore;

    protected override void Awake() { s_Instance = this; }

    public void StartGame() { objUIScore?.SetActive(true); }

    public void EndGame() { objUIScore?.SetActive(false); }
}
