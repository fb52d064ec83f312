/*
 * Carries pointer state to the handlers; ScrollRect measures drags from Position, not Delta.
 */
using System.Numerics;

namespace Ringwing.Engine;

public sealed class PointerEvent
{
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public float Wheel;
    public GameObject? PressTarget;
}
