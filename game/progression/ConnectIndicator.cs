using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The lucky chance's "connecting" sign while the sponsor clip loads: a turning spinner. Unlike
/// the game-services indicator it leaves the back key alone, so the player can still cancel the
/// wait with it.
/// </summary>
public partial class ConnectIndicator : Component
{
    public Transform? spinner;
    public float fSpinSpeed = 300f;

    protected override void Update()
    {
        if (spinner != null) spinner.Rotate(-fSpinSpeed * Time.UnscaledDeltaTime);
    }
}
