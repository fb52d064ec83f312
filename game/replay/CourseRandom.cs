using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The course's own random numbers: where rings and stars go and how big and which colour each
/// ring is. Every run reseeds it from the run's seed, so a run's course depends on that seed
/// alone, never on what else drew random numbers before (menus, decorations, prize draws, effects).
/// Nothing but the course draws from it.
/// </summary>
public static class CourseRandom
{
    private static readonly RandomStream s_Stream = new();

    public static int Seed => s_Stream.Seed;

    public static void SetSeed(int _nSeed) => s_Stream.SetSeed(_nSeed);

    public static int Range(int _nMin, int _nMax) => s_Stream.Range(_nMin, _nMax);

    internal static void ResetClassState() => s_Stream.Reset();
}
