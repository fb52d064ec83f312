namespace Ringwing;

/// <summary>The player's profile.</summary>
public static class UserManager
{
    public class Data
    {
        public int LanguageType;
        public long LastSaveTime;
        public int UsePilot = 20000;
        public int UseShip = 30000;
        public int UseEngine = 40000;
        public int CurrentStar;
        public int HighScore;
        public int TotalScore;
        public int GamePlay;
        public long PlayTime;
        public int TotalStar;
    }

    public static Data SAVE_DATA = new();

    public static void Save() { }
}
