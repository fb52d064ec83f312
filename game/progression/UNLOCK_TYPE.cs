namespace Ringwing;

/// <summary>How an item is obtained. Tables hold the value's name; code compares against it.</summary>
public enum UNLOCK_TYPE
{
    /// <summary>Owned from the start.</summary>
    NONE = 0,
    /// <summary>Bought with stars.</summary>
    COIN = 1,
    /// <summary>Number of games played.</summary>
    PLAY = 2,
    /// <summary>Best score.</summary>
    HIGH_SCORE = 3,
    /// <summary>Sum of all scores.</summary>
    TOTAL_SCORE = 4,
}
