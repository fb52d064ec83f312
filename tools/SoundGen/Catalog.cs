namespace Ringwing.SoundGen;

/// <summary>One generated file: its name, how to render it and the peak level it is mastered to.</summary>
public sealed record SoundEntry(string FileName, Func<float[]> Render, double PeakDb, bool IsMusic);

public static class Catalog
{
    // Effects play at full volume in the game, so the light UI ticks sit well below
    // the bursts and chimes.
    public static IReadOnlyList<SoundEntry> All { get; } =
    [
        new("se_button.wav", Effects.Button, -5, false),
        new("se_scroll.wav", Effects.Scroll, -9, false),
        new("se_explosion0.wav", Effects.ExplosionBig, -1, false),
        new("se_explosion1.wav", Effects.ExplosionSmall, -2, false),
        new("se_fail.wav", Effects.Fail, -4, false),
        new("se_reward.wav", Effects.Reward, -2, false),
        new("se_star.wav", Effects.Star, -3, false),
        new("se_velto.wav", Effects.Velto, -2, false),
        new("se_go.wav", Effects.Go, -2, false),
        new("bgm_title.wav", Music.Title, -3, true),
        new("bgm_game.wav", Music.Game, -3, true),
    ];

    /// <summary>Renders an entry and sets its level; music is already mastered.</summary>
    public static float[] Build(SoundEntry entry)
    {
        float[] x = entry.Render();
        Dsp.Audio.Normalize(x, entry.PeakDb);
        return x;
    }
}
