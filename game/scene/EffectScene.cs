using Ringwing.Engine;

namespace Ringwing;

/// <summary>Explosion, hit flash and game-over templates.</summary>
public static class EffectScene
{
    public static void RegisterTemplates(ResourceStore res) { }
}
