using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The endless column of rings.</summary>
public class RingManager : Component
{
    public static RingManager? s_Instance;
    public static RingManager? Instance => s_Instance.Alive() ? s_Instance : null;
    public readonly List<ObjectRing> listRing = new();

    protected override void Awake() { s_Instance = this; }

    public void Init() { listRing.Clear(); }
    public void CreateFirstRing() { }
    public void AddRing(float _fPlayerPosY) { }
    public void RemoveRing(float _fPlayerPosY) { }
    public List<ObjectRing> GetListObject() => listRing;
}

/// <summary>One ring: random size and colour.</summary>
public class ObjectRing : Component
{
    public Vector3 GetLocalPosition() => Transform.LocalPosition;
    public Vector3 GetWorldPosition() => Transform.Position;
}
