namespace Ringwing;

/// <summary>
/// One catalogue row. The fields are the table's columns, in this
/// order; the table reader matches them to the header by name.
/// </summary>
public class Book
{
    /// <summary>Position in the collection scroller, from 0.</summary>
    public int IDX;
    /// <summary>Item code.</summary>
    public int CODE;
    /// <summary>Movement-speed modifier in percent.</summary>
    public int MOVE_SPEED;
    /// <summary>Ship-size value in tenths.</summary>
    public int UNIT_SIZE;
    /// <summary>Score bonus in percent.</summary>
    public int SCORE_BONUS;
    /// <summary>Star bonus in percent.</summary>
    public int STAR_BONUS;
    /// <summary>
    /// How the item is obtained: the name of an
    /// <see cref="Ringwing.UNLOCK_TYPE"/> value ("COIN" …); empty when unknown.
    /// </summary>
    public string UNLOCK_TYPE = "";
    /// <summary>Price in stars for COIN, otherwise the threshold the profile value must reach.</summary>
    public int UNLOCK_VALUE;
    /// <summary>Weight in the lucky-chance draw.</summary>
    public int CHANCE;
}
