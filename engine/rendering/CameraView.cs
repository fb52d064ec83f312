using System.Numerics;

namespace Ringwing.Engine;

/// <summary>The view the host sets up for the playfield.</summary>
public readonly record struct CameraView(Vector2 Position, float HalfHeight, Color Background);
