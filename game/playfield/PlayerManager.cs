using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The ship root: moves the ship, orbits the near ring, drives the camera.</summary>
public class PlayerManager : Component
{
    public enum StatePlayer { NONE, MOVE, VELTO, DIE }

    public static PlayerManager? s_Instance;
    public static PlayerManager? Instance => s_Instance.Alive() ? s_Instance : null;

    public StatePlayer eState;
    public bool bDie;

    protected override void Awake() { s_Instance = this; }

    public void Init() { bDie = false; Transform.LocalPosition = Vector3.Zero; }
    public void CreateShip() { }
    public void SetStatePlayer(StatePlayer _eState) { eState = _eState; }
    public bool SetNearRingObject(ObjectRing _obj) => false;
    public bool GetDie() => bDie;
    public void SetGameoverCamera(bool _b) { }
    public Vector3 GetCharacterWorldPosition() => Transform.Position;
}
