namespace Ringwing;

/// <summary>Shows that the run is on the daily course, from its start to its crash; not over the pause card.</summary>
public partial class DailyBadge : Engine.Component
{
    public Engine.GameObject? objBadge;

    protected override void Update()
    {
        var state = GameManager.GetGameState();
        bool on = RunTape.Recording is { IsDaily: true } && !PopupPause.bPause && !PopupTutorial.bPause
                  && state is GameState.GameReady or GameState.GameStart or GameState.GamePlay;
        if (objBadge != null && objBadge.ActiveSelf != on) objBadge.SetActive(on);
    }
}
