using Ringwing.Engine;

namespace Ringwing;

/// <summary>The game's fixed tuning values, collision tags, colours and preference keys.</summary>
public static class GlobalStatic
{
    public static readonly string PREF_SOUND_ON = "PREF_SOUND_ON";
    public static readonly string PREF_TUTORIAL = "PREF_TUTORIAL";
    /// <summary>1 (the default): the ghost of the best run flies along in every run; 0: it does not.</summary>
    public static readonly string PREF_GHOST = "PREF_GHOST";
    /// <summary>Music and effects volumes in percent (absent: 100); the sound switch stays the master.</summary>
    public static readonly string PREF_MUSIC_VOLUME = "PREF_MUSIC_VOLUME";
    public static readonly string PREF_EFFECTS_VOLUME = "PREF_EFFECTS_VOLUME";
    /// <summary>1 (or absent): frames wait for the display's retrace; 0: they do not.</summary>
    public static readonly string PREF_VSYNC = "PREF_VSYNC";

    public static readonly string TAG_WALL = "WALL";
    public static readonly string TAG_RING = "RING";
    public static readonly string TAG_STAR = "STAR";

    /// <summary>How far above a spawn mark rings and stars are placed.</summary>
    public static readonly float fRingPostionOffsetY = 1000f;
    /// <summary>The ship orbits, and the guide is drawn, only while the candidate ring is closer than this.</summary>
    public static readonly float fNearRingMinMagnitude = 500f;
    /// <summary>Rings and stars further behind the ship than this are removed.</summary>
    public static readonly float REMOVE_DISTANCE = 2000f;
    /// <summary>World units of distance per score point.</summary>
    public static readonly float fScorePerPos = 100f;

    /// <summary>Danger: the walls' red, and an unfavourable bonus.</summary>
    public static readonly Color COLOR_DEBUFF = new(0.988f, 0.176f, 0.329f, 1f);
    /// <summary>Safe: the walls' blue, and a favourable bonus.</summary>
    public static readonly Color COLOR_BUFF = new(0.039f, 0.792f, 0.866f, 1f);

    public static readonly Color[] COLORS_RING =
    {
        new(136 / 255f, 80 / 255f, 157 / 255f, 1f),
        new(125 / 255f, 89 / 255f, 69 / 255f, 1f),
        new(125 / 255f, 123 / 255f, 69 / 255f, 1f),
        new(69 / 255f, 125 / 255f, 116 / 255f, 1f),
        new(69 / 255f, 89 / 255f, 125 / 255f, 1f),
        new(125 / 255f, 69 / 255f, 86 / 255f, 1f),
    };

    /// <summary>Percent chance of the lucky-chance offer after a run.</summary>
    public static readonly int nLuckyChance = 50;
}
