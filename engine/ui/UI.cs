namespace Ringwing.Engine;

/// <summary>UI queries for game code.</summary>
public static class UI
{
    public static bool IsPointerOverUI(int pointerId = 0) => World.Current!.EventSystem.IsPointerOverUI(pointerId);
}
