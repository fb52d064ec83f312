namespace Ringwing.Engine;

/// <summary>Null-and-destroyed checks in one place: a destroyed object counts as gone.</summary>
public static class AliveExtensions
{
    public static bool Alive(this GameObject? o) => o != null && !o.destroyed;
    public static bool Alive(this Component? c) => c != null && !c.destroyed && !c.gameObject.destroyed;
    /// <summary>Alive and still the object it was when <paramref name="generation"/> was taken from it.</summary>
    public static bool Alive(this Component? c, int generation) => c.Alive() && c!.gameObject.generation == generation;
}
