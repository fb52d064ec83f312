using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The connecting indicator: a spinner over a dimmed screen while a game-services operation
/// runs. While it exists the back key is switched off.
/// </summary>
public partial class PopupConnect : Popup
{
    /// <summary>The spinning picture; it turns on real time, so it moves even while the game stands still.</summary>
    public Transform? spinner;
    public float fSpinSpeed = 300f;

    protected override void Awake()
    {
        base.Awake();
        AndroidKeyMgr.Instance.bIgnore = true;
    }

    protected override void OnDestroy() => AndroidKeyMgr.Instance.bIgnore = false;

    protected override void Update()
    {
        if (spinner != null) spinner.Rotate(-fSpinSpeed * Time.UnscaledDeltaTime);
    }
}
