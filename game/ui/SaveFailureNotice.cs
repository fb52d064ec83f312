using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Tells the player once when the game can no longer save (a read-only or full disk): a message
/// box with an OK button, shown when the screen is free — never in the middle of a run. The store
/// keeps the values in memory and logs the failure; every further failure until a save gets
/// through again is only logged. A later successful save means everything is on the disk again,
/// so the next failure is told again.
/// </summary>
public class SaveFailureNotice : Component
{
    KeyValueStore? store;
    bool pending;
    bool told;
    bool recoveryTold;
    PopupText? shown;
    GameState lastState;

    /// <summary>Whether a message about a failed save is waiting for a free screen.</summary>
    public bool IsPending => pending;

    protected override void Awake()
    {
        store = GameObject.World.Store;
        if (store == null) return;
        store.WriteFailed += OnWriteFailed;
        store.Written += OnWritten;
        // a save may have failed while the scene was being built
        if (store.LastWriteFailed) OnWriteFailed("");
    }

    protected override void OnDestroy()
    {
        if (store == null) return;
        store.WriteFailed -= OnWriteFailed;
        store.Written -= OnWritten;
    }

    void OnWriteFailed(string reason)
    {
        if (!told) pending = true;
    }

    void OnWritten(string key)
    {
        pending = false;
        told = false;
    }

    /// <summary>Saved records that could not be read were set aside and the game started fresh.</summary>
    private bool RecoveryToTell => !recoveryTold && (store?.RecoveredFrom != null || StoredRecord.KeptAsideCount > 0);

    protected override void Update()
    {
        // a box shown over a run's results outlives them: the menu clears every back-key handler
        // when it comes, so the box takes its own back again and the back key closes it first
        var state = GameManager.GetGameState();
        if (state != lastState && state == GameState.Menu && shown.Alive()) shown!.RenewBackKey();
        lastState = state;
        if ((!pending && !RecoveryToTell) || shown.Alive()) return;
        var ui = UIManager.Instance;
        if (ui == null || !GameObject.World.Splash.IsFinished) return;
        switch (GameManager.GetGameState())
        {
            case GameState.None:
            case GameState.Execute:
            case GameState.GameReady:
            case GameState.GameStart:
            case GameState.GamePlay:
                return;
        }
        if (RecoveryToTell)
        {
            recoveryTold = true;
            // a damaged store whose whole entries all carried on, and no record that had to start over
            bool keptWhatReads =
                store?.RecoveredFrom != null && store.RecoveredEntries > 0 && StoredRecord.KeptAsideCount == 0;
            Show(ui, keptWhatReads ? TextId.RecordsPartlyRecovered : TextId.RecordsUnreadable);
            Log.Info("the player was told that unreadable saved records were set aside");
            return;
        }
        pending = false;
        told = true;
        Show(ui, TextId.SaveToDiskFailed);
        Log.Info("the player was told that saving failed");
    }

    // kept apart from Update: the closure below must not be made on every frame
    private void Show(UIManager ui, int message)
    {
        var template = Resources.Load<Template>(UiScene.PATH_TEXT);
        if (template == null) return;
        var popup = Instantiate(template, ui.Transform).GetComponent<PopupText>();
        if (popup == null) return;
        shown = popup;
        popup.Set(TextManager.GetText(TextId.NoticeTitle), TextManager.GetText(message), () =>
        {
            SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
            Destroy(popup.GameObject);
        });
    }
}
