using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Sizes the game camera to the screen so the view is always 720 units wide: the half-height is
/// Size for a 9:16 screen and grows with taller screens. Recomputed when the window changes shape.
/// </summary>
public class CameraOrthographicSize : Component
{
    public Camera? cam;
    public float Size = 640f;
    private int nWidth, nHeight;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        Apply();
    }

    protected override void Update()
    {
        if (Screen.Width != nWidth || Screen.Height != nHeight) Apply();
    }

    private void Apply()
    {
        nWidth = Screen.Width;
        nHeight = Screen.Height;
        if (cam != null) cam.OrthographicSize = Compute(Size, nWidth, nHeight);
    }

    /// <summary>
    /// Half-height for a screen of <paramref name="_nWidth"/> ×
    /// <paramref name="_nHeight"/> pixels, truncated to whole units.
    /// </summary>
    public static float Compute(float _fSize, int _nWidth, int _nHeight)
    {
        float a = _nHeight / (_nWidth * 0.0625f);
        float b = a / 9f;
        float s = _fSize * b / 3.1604939f;
        return (int)s;
    }
}
