using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// A renderer that draws nothing: for walking the scene as a frame does without drawing it (off the
/// window's thread, or headless). Each call can be overridden to look at one part of what a frame
/// draws.
/// </summary>
public class NullRenderer : IRenderer
{
    public virtual void BeginFrame(Color clear) { }
    public virtual void BeginWorld(in CameraView view) { }
    public virtual void EndWorld() { }
    public virtual void BeginCanvas(Vector2 size) { }
    public virtual void EndCanvas() { }
    public virtual void PushClip(in Matrix3x2 m, in Rect rect) { }
    public virtual void PopClip() { }
    public virtual void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color) { }
    public virtual void DrawText(Text text, in Matrix3x2 m, in Rect rect, Color color) { }
    public virtual void DrawLine(LineRenderer line, in Matrix3x2 m) { }
    public virtual void DrawTrail(TrailRenderer trail) { }
    public virtual void EndFrame() { }
}
