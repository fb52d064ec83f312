namespace Ringwing;

/// <summary>One catalogue row.</summary>
public class Book
{
    public int IDX;
    public int CODE;
    public int MOVE_SPEED;
    public int UNIT_SIZE;
    public int SCORE_BONUS;
    public int STAR_BONUS;
    public string UNLOCK_TYPE = "";
    public int UNLOCK_VALUE;
    public int CHANCE;
}
