using Ringwing.Engine;

namespace Ringwing;

/// <summary>The playfield: ship root, rings, stars, walls, lines, and their templates.</summary>
public static class PlayfieldScene
{
    public static void RegisterTemplates(ResourceStore res) { }

    public static void Build(Transform playfield, Camera cam)
    {
        new GameObject("ShipRoot", playfield).AddComponent<PlayerManager>();
        new GameObject("Rings", playfield).AddComponent<RingManager>();
        new GameObject("Stars", playfield).AddComponent<StarManager>();
        new GameObject("Walls", playfield).AddComponent<WallManager>();
        new GameObject("Lines", playfield).AddComponent<LineManager>();
    }
}
