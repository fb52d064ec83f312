using Ringwing.Engine;

namespace Ringwing;

/// <summary>The night sky behind the playfield and its drifting decorations.</summary>
public static class BackgroundScene
{
    public static void Build(Transform canvas) { }
}
