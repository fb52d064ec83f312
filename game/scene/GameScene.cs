using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The game scene, built in code: the camera, the state machine, the playfield controllers under
/// one origin, the background and UI canvases, and the long-lived services.
/// </summary>
public static class GameScene
{
    public static void RegisterTemplates(ResourceStore res)
    {
        PlayfieldScene.RegisterTemplates(res);
        UiScene.RegisterTemplates(res);
        EffectScene.RegisterTemplates(res);
        RewardScene.RegisterTemplates(res);
        CollectionScene.RegisterTemplates(res);
        ReplayScene.RegisterTemplates(res);
        ServiceScene.RegisterTemplates(res);
    }

    public static void Build(World world)
    {
        // services first, so the controllers find them
        var services = new GameObject("Services");
        SoundScene.Build(services.Transform);
        new GameObject("AndroidKeyMgr", services.Transform).AddComponent<AndroidKeyMgr>();
        ServiceScene.Build(services.Transform);
        new GameObject("SaveFailureNotice", services.Transform).AddComponent<SaveFailureNotice>();

        var camObj = new GameObject("MainCamera");
        var cam = camObj.AddComponent<Camera>();
        // the listener sits with the sound manager at the origin, where effects are placed
        camObj.Transform.LocalPosition = new Vector3(0, 0, -1);

        var playfield = new GameObject("Playfield");
        PlayfieldScene.Build(playfield.Transform, cam);
        Resources.Load<Template>(ReplayScene.PATH_GHOST)?.Instantiate(playfield.Transform);

        var background = new GameObject("BackgroundCanvas");
        background.AddComponent<Canvas>().SortingOrder = -10;
        BackgroundScene.Build(background.Transform);

        var ui = new GameObject("UICanvas");
        ui.AddComponent<Canvas>().SortingOrder = 0;
        UiScene.Build(ui.Transform);
        Resources.Load<Template>(ReplayScene.PATH_DAILY_BADGE)?.Instantiate(ui.Transform);
        // the results' popups and the how-to-play card are ready before they are first needed (the
        // reward two times: a run's results can show the closing one and the next at once)
        Resources.Load<Template>(RewardScene.PATH_GET_REWARD)?.Prewarm(2);
        Resources.Load<Template>(CollectionScene.PATH_LUCKY)?.Prewarm(1);
        Resources.Load<Template>(SponsorClipCard.PATH)?.Prewarm(1);
        Resources.Load<Template>(UiScene.PATH_TUTORIAL)?.Prewarm(1);
        FocusFrame.Build();

        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.parentGame = playfield;
        gm.InputPointerID = 0;
    }

    /// <summary>
    /// What a headless replay needs: the sound manager (silent, no clips), the back-key list, the
    /// camera, the playfield and the state machine, which starts with the run.
    /// </summary>
    public static void BuildForReplay(World world)
    {
        var services = new GameObject("Services");
        new GameObject("SoundManager", services.Transform).AddComponent<SoundManager>();
        new GameObject("AndroidKeyMgr", services.Transform).AddComponent<AndroidKeyMgr>();

        var camObj = new GameObject("MainCamera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.LocalPosition = new Vector3(0, 0, -1);

        var playfield = new GameObject("Playfield");
        PlayfieldScene.Build(playfield.Transform, cam);

        GameManager.eFirstState = GameState.GameReady;
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.parentGame = playfield;
        gm.InputPointerID = 0;
    }
}
