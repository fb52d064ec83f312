using Ringwing.Engine;

namespace Ringwing;

/// <summary>Stars ahead of the ship.</summary>
public class StarManager : Component
{
    public static StarManager? s_Instance;
    public static StarManager? Instance => s_Instance.Alive() ? s_Instance : null;

    protected override void Awake() { s_Instance = this; }

    public void Init() { }
    public void AddStar(float _fPlayerPosY) { }
    public void RemoveStar(float _fPlayerPosY) { }
}
