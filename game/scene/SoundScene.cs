using Ringwing.Engine;

namespace Ringwing;

/// <summary>The sound manager with its clips and music source.</summary>
public static class SoundScene
{
    private static readonly string[] SeClips =
    {
        "se_button", "se_explosion0", "se_explosion1", "se_fail", "se_reward",
        "se_scroll", "se_star", "se_velto", "se_go",
    };
    private static readonly string[] BgmClips = { "bgm_title", "bgm_game" };

    public static void Build(Transform services)
    {
        var go = new GameObject("SoundManager", services);
        var sm = go.AddComponent<SoundManager>();
        for (int i = 0; i < SeClips.Length; i++) sm.se[i] = Resources.Load<AudioClip>("Audio/" + SeClips[i]);
        for (int i = 0; i < BgmClips.Length; i++) sm.bgm[i] = Resources.Load<AudioClip>("Audio/" + BgmClips[i]);

        var music = new GameObject("BGM", go.Transform);
        sm.bgmaudio = music.AddComponent<AudioSource>();
        sm.bgmaudio.Loop = true;

        // Positional effects sit at the world origin; the listener sits there with them, so buttons,
        // explosions and rewards sound at full strength wherever the camera has flown.
        go.AddComponent<AudioListener>();
    }
}
