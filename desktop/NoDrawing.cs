using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>A renderer that draws nothing: for walking the scene as a frame does, off the window's thread.</summary>
internal sealed class NoDrawing : IRenderer
{
    public void BeginFrame(Color clear) { }
    public void BeginWorld(in CameraView view) { }
    public void EndWorld() { }
    public void BeginCanvas(Vector2 size) { }
    public void EndCanvas() { }
    public void PushClip(in Matrix3x2 m, in Rect rect) { }
    public void PopClip() { }
    public void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color) { }
    public void DrawText(Text text, in Matrix3x2 m, in Rect rect, Color color) { }
    public void DrawLine(LineRenderer line, in Matrix3x2 m) { }
    public void DrawTrail(TrailRenderer trail) { }
    public void EndFrame() { }
}
