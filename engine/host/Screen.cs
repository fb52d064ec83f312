/*
 * Reads the play area's pixel size afresh from World.Current, which must not be null.
 */
namespace Ringwing.Engine;

public static class Screen
{
    public static int Width => World.Current!.Screen.Width;
    public static int Height => World.Current!.Screen.Height;
}
