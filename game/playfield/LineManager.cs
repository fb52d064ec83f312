using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>Guide line, circle marker and tail.</summary>
public class LineManager : Component
{
    public static LineManager? s_Instance;
    public static LineManager? Instance => s_Instance.Alive() ? s_Instance : null;

    protected override void Awake() { s_Instance = this; }

    public void Init() { }
    public void SetTailCode(int _nCode) { }
    public void SetPositionCircle(Vector3 _vPosition) { }
    public void ClearCircle() { }
    public void SetPositionLineNear(Vector3 _vPosition) { }
    public void CreateLineNear(Vector3 _vPlayerPos, Vector3 _vNearPos) { }
    public void ClearLineNear() { }
    public void CreateLineTail(Vector3 _vPos) { }
}
