/*
 * Names the states that GameManager enters, updates and leaves.
 */
namespace Ringwing;

public enum GameState
{
    None = 0,
    Execute = 1,
    Menu = 2,
    GameReady = 3,
    GameStart = 4,
    GamePlay = 5,
    GameOver = 6,
    InterstitialADS = 7,
    ResultReward = 8,
}
