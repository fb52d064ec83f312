/*
 * Converts between 2D and 3D vectors, dropping z or supplying it.
 */
using System.Numerics;

namespace Ringwing.Engine;

public static class VectorExtensions
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
}
