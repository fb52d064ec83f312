using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>What a test's game is built of at its start.</summary>
public enum TestScene
{
    /// <summary>The whole game, booted as the program boots it.</summary>
    Game,
    /// <summary>No scene, only a new process's state: enough for the store, the tables and the texts.</summary>
    None,
    /// <summary>No game scene, but a canvas with a UI root and the popup templates registered.</summary>
    Popups,
}

/// <summary>How a test's game starts; what a test leaves out is what most tests want.</summary>
public sealed record GameSetup
{
    /// <summary>The whole game on an English device.</summary>
    public static readonly GameSetup English = new() { Language = Ringwing.Engine.Language.English };

    public int Seed { get; init; } = 1;
    /// <summary>Shows the splash first, as the program does; most tests start past it.</summary>
    public bool Splash { get; init; }
    public bool Mute { get; init; }
    /// <summary>Boots with the built-in player (<see cref="GameApp.Autoplay"/>) at the controls.</summary>
    public bool Autoplay { get; init; }
    public TestScene Scene { get; init; } = TestScene.Game;
    /// <summary>The data folder; null: a fresh one, removed at the end. A folder the test gives is its own.</summary>
    public string? DataDir { get; init; }
    /// <summary>The device's language; null leaves it to the environment.</summary>
    public int? Language { get; init; }
    /// <summary>The first-run tutorial counts as seen unless the folder holds the player's choice.</summary>
    public bool TutorialSeen { get; init; }
    /// <summary>The online league to play in; null: as the settings say.</summary>
    public string? Server { get; init; }
    /// <summary>The name to show in the league; null keeps the one chosen before.</summary>
    public string? PlayerName { get; init; }
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    /// <summary>
    /// An asset folder of the test's own, empty but for what <see cref="GameFixture.WriteAsset"/> puts in.
    /// </summary>
    public bool OwnAssets { get; init; }
    /// <summary>The services' settings file's text, in place of the shipped one, among the shipped assets.</summary>
    public string? Settings { get; init; }
    /// <summary>Files in the data folder before the first start, by their path in it.</summary>
    public IReadOnlyDictionary<string, string>? Files { get; init; }
    /// <summary>Records in the store before the first start, by their key.</summary>
    public IReadOnlyDictionary<string, string>? Records { get; init; }
    /// <summary>Runs at every start after the world is made and before the game boots in it.</summary>
    public Action<GameFixture>? BeforeBoot { get; init; }
    /// <summary>Runs after every boot, before the first frame: the place to put test providers in.</summary>
    public Action<GameFixture>? BeforeFirstFrame { get; init; }
}

/// <summary>
/// A game in a headless world on a data folder of its own, as <see cref="GameSetup"/> has it;
/// <see cref="Restart"/> ends the "process" and starts a new one on the same folders. Dispose puts
/// the class-wide state and the language back and removes the folders the fixture made.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameSetup Setup { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public string DataDir { get; }
    public string AssetRoot { get; }
    public World World => Host.World;
    public KeyValueStore Store => Host.World.Store!;
    /// <summary>The UI root popups open under, with <see cref="TestScene.Popups"/>.</summary>
    public Transform UiRoot { get; private set; } = null!;
    readonly List<string> owned = new();

    public GameFixture(GameSetup? setup = null)
    {
        Setup = setup ?? new GameSetup();
        Log.ToConsole = false;
        DataDir = Setup.DataDir ?? NewTempDir("ringwing-test-");
        if (Setup.DataDir == null) owned.Add(DataDir);
        // a given folder is made where it can be; where it cannot, the game has to cope at its start
        else TryCreate(DataDir);
        AssetRoot = Setup.OwnAssets || Setup.Settings != null ? OwnAssetFolder() : HeadlessHost.DefaultAssetRoot;
        foreach (var (path, text) in Setup.Files ?? new Dictionary<string, string>())
        {
            var file = Path.Combine(DataDir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        if (Setup.Records != null)
        {
            var store = new KeyValueStore(DataDir);
            foreach (var (key, text) in Setup.Records) store.SetString(key, text);
        }
        Start();
    }

    /// <summary>A new folder under the temporary folder; the test removes it.</summary>
    public static string NewTempDir(string prefix)
    {
        var d = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    static void TryCreate(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    string OwnAssetFolder()
    {
        var assets = NewTempDir("ringwing-assets-");
        owned.Add(assets);
        if (Setup.Settings == null) return assets;
        foreach (var e in Directory.EnumerateFileSystemEntries(HeadlessHost.DefaultAssetRoot))
        {
            if (Path.GetFileName(e) == "settings.json") continue;
            var to = Path.Combine(assets, Path.GetFileName(e));
            if (Directory.Exists(e)) Directory.CreateSymbolicLink(to, e);
            else File.CreateSymbolicLink(to, e);
        }
        File.WriteAllText(Path.Combine(assets, "settings.json"), Setup.Settings);
        return assets;
    }

    /// <summary>
    /// Starts the game on the fixture's folders: at construction, in <see cref="Restart"/>, or by
    /// the test after it ended the last "process" (<c>Host.Dispose()</c>) and changed its files.
    /// </summary>
    public void Start()
    {
        Application.SystemLanguageOverride = Setup.Language;
        Host = new HeadlessHost(AssetRoot, DataDir, Setup.Width, Setup.Height);
        if (Setup.TutorialSeen && !Store.HasKey(GlobalStatic.PREF_TUTORIAL))
            Store.SetInt(GlobalStatic.PREF_TUTORIAL, 1);
        Setup.BeforeBoot?.Invoke(this);
        if (Setup.Scene == TestScene.Game)
        {
            GameApp.Boot(Host.World, new GameOptions
            {
                DataDir = DataDir,
                Seed = Setup.Seed,
                SkipSplash = !Setup.Splash,
                Mute = Setup.Mute,
                Autoplay = Setup.Autoplay,
                Server = Setup.Server,
                PlayerName = Setup.PlayerName,
            });
            if (Setup.Autoplay)
            {
                var (host, auto) = (Host, GameApp.Autoplay!);
                host.InputProvider = () => auto.Next(host.World);
            }
            Setup.BeforeFirstFrame?.Invoke(this);
            return;
        }
        ClassState.Reset();
        if (Setup.Scene == TestScene.Popups) UiRoot = BuildUiRoot();
    }

    Transform BuildUiRoot()
    {
        UiScene.RegisterTemplates(Host.World.Resources);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = new GameObject("UIRoot", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        return root.Transform;
    }

    /// <summary>Ends this "process" and starts a new one on the same folders.</summary>
    public void Restart()
    {
        Host.Dispose();
        Start();
    }

    /// <summary>Runs until the menu accepts taps (first menu frame armed and 0.5 s passed).</summary>
    public void ToMenu()
    {
        Assert.True(Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 900), "the menu never came");
        Host.RunSeconds(0.7f);
    }

    /// <summary>The live components of a kind anywhere in the scene (popups, screens).</summary>
    public List<T> Popups<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var r in World.Roots) r.GetComponentsInChildren(list);
        list.RemoveAll(c => !c.Alive());
        return list;
    }

    /// <summary>The message boxes on the screen, as (title, message); a hidden title reads as empty.</summary>
    public List<(string title, string info)> Messages() => Popups<PopupText>()
        .Select(p => (p.textTitle!.GameObject.ActiveSelf ? p.textTitle.Value : "", p.textInfo!.Value)).ToList();

    /// <summary>The messages of the message boxes on the screen.</summary>
    public List<string> MessageTexts() => Messages().ConvertAll(m => m.info);

    /// <summary>Writes a file under the test's own asset folder (path relative to it, with extension).</summary>
    public void WriteAsset(string relativePath, string text)
    {
        if (AssetRoot == HeadlessHost.DefaultAssetRoot)
            throw new InvalidOperationException("this game uses the shipped assets");
        var f = Path.Combine(AssetRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    public void Dispose()
    {
        Host.Dispose();
        ClassState.Reset();
        Application.SystemLanguageOverride = null;
        foreach (var d in owned)
        {
            try { Directory.Delete(d, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
