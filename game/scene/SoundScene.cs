using Ringwing.Engine;

namespace Ringwing;

/// <summary>The sound manager with its clips and music source.</summary>
public static class SoundScene
{
    public static void Build(Transform services)
    {
        new GameObject("SoundManager", services).AddComponent<SoundManager>();
    }
}
