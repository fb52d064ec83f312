using System.Numerics;

namespace Ringwing;

/// <summary>
/// Small helpers shared across the game. Angles are in degrees unless the name says radian;
/// 0° points along +x and angles grow counter-clockwise (y up).
/// </summary>
public static partial class ExFunction
{
    /// <summary>Direction of <paramref name="v"/> in degrees, from -180 to 180.</summary>
    public static float Vector2ToDegree(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    /// <summary>Unit vector of an angle in radians.</summary>
    public static Vector2 RadianToVector2(float _fRadian) => new(MathF.Cos(_fRadian), MathF.Sin(_fRadian));

    /// <summary>Unit vector of an angle in degrees.</summary>
    public static Vector2 DegreeToVector2(float _fDegree) => RadianToVector2(_fDegree * MathF.PI / 180f);

    /// <summary>
    /// The negated 2D cross product A.y·B.x − A.x·B.y: positive when B lies clockwise of A
    /// (to the right of a heading A), negative when counter-clockwise, 0 when parallel.
    /// </summary>
    public static float AngleDirVector2(Vector2 A, Vector2 B) => A.Y * B.X - A.X * B.Y;
}
