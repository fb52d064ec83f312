using Ringwing.Engine;

namespace Ringwing;

/// <summary>The two side walls.</summary>
public class WallManager : Component
{
    public enum StateWall { Red, Blue, Gray }

    public static WallManager? s_Instance;
    public static WallManager? Instance => s_Instance.Alive() ? s_Instance : null;
    public StateWall state;

    protected override void Awake() { s_Instance = this; }

    public void SetStateWall(StateWall s) => state = s;
    public void ShowUI() { }
    public void HideUI() { }
}
