using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// What a host must draw. The world layer comes between the background canvases and the front
/// canvases. Matrices map an element's own space to its layer's space (world units, or canvas
/// units with the origin at the bottom-left of the play area); y is up in both.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Color clear);
    void BeginWorld(in CameraView view);
    void EndWorld();
    void BeginCanvas(Vector2 size);
    void EndCanvas();
    void PushClip(in Matrix3x2 m, in Rect rect);
    void PopClip();
    void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color);
    void DrawText(Text text, in Matrix3x2 m, in Rect rect, Color color);
    void DrawLine(LineRenderer line, in Matrix3x2 m);
    void DrawTrail(TrailRenderer trail);
    void EndFrame();
}
