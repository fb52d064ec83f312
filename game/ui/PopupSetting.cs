using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The settings: sound, language, version, the last cloud save, cloud save and load, signing in
/// and out, the support mail and how to play. The controls are brought up to date every frame,
/// so a sign-in or a save that finishes while the popup is open shows at once.
/// </summary>
public partial class PopupSetting : Popup
{
    public const int KOREAN = 23;
    public const int ENGLISH = 10;

    public GameObject? objButtonSoundOn;
    public GameObject? objButtonSoundOff;
    public GameObject? objButtonMotionOn;
    public GameObject? objButtonMotionOff;
    public GameObject? objButtonLogin;
    public GameObject? objButtonLogout;
    public Text? textSaveTime;
    public Text? textVersion;
    public Text? textLanguage;
    public GameObject? objButtonVSyncOn;
    public GameObject? objButtonVSyncOff;
    public UiSlider? sliderMusic;
    public UiSlider? sliderEffects;

    private long shownSaveTime = -1;
    private int shownSaveLanguage = -1;
    private int shownVersionLanguage = -1;

    protected override void Awake()
    {
        base.Awake();
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
        var sound = SoundManager.Instance;
        if (sliderMusic != null)
        {
            sliderMusic.SetValue(sound.fMusicVolume, false);
            sliderMusic.actionChanged = v => SoundManager.Instance.SetMusicVolume(v, false);
            sliderMusic.actionCommit = v => SoundManager.Instance.SetMusicVolume(v);
        }
        if (sliderEffects != null)
        {
            sliderEffects.SetValue(sound.fEffectsVolume, false);
            sliderEffects.actionChanged = v => SoundManager.Instance.SetEffectsVolume(v, false);
            // a click at the new level lets the player hear it
            sliderEffects.actionCommit = v => { SoundManager.Instance.SetEffectsVolume(v); Click(); };
        }
        Refresh();
    }

    protected override void OnDestroy() => AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // the state the player hears: a --mute session is silent whatever the stored setting says
        bool soundOn = SoundManager.Instance.bSoundOn;
        UiKit.Show(objButtonSoundOn, soundOn);
        UiKit.Show(objButtonSoundOff, !soundOn);
        bool reduced = GameFeel.ReducedMotion;
        UiKit.Show(objButtonMotionOn, reduced);
        UiKit.Show(objButtonMotionOff, !reduced);

        bool vsync = PlayerPrefs.GetInt(GlobalStatic.PREF_VSYNC, 1) != 0;
        UiKit.Show(objButtonVSyncOn, vsync);
        UiKit.Show(objButtonVSyncOff, !vsync);

        bool signedIn = GPGSManager.Instance.isAuthenticated;
        UiKit.Show(objButtonLogin, !signedIn);
        UiKit.Show(objButtonLogout, signedIn);

        var p = UserManager.SAVE_DATA;
        // "Version 1.0.0" / "버전 1.0.0": the word in the player's language, which may change on this very screen
        if (textVersion != null && p.LanguageType != shownVersionLanguage)
        {
            shownVersionLanguage = p.LanguageType;
            textVersion.Value = TextManager.GetText(TextId.Version) + " " + Application.Version;
        }
        if (textSaveTime != null)
        {
            var date = FormatSaveTime(p.LastSaveTime);
            textSaveTime.GameObject.SetActive(date != null);
            if (date != null && (p.LastSaveTime != shownSaveTime || p.LanguageType != shownSaveLanguage))
            {
                shownSaveTime = p.LastSaveTime;
                shownSaveLanguage = p.LanguageType;
                textSaveTime.Value = TextManager.GetText(TextId.LastSave) + " : " + date;
            }
        }

        if (textLanguage != null)
        {
            var name = TextManager.GetText(p.LanguageType == KOREAN ? TextId.LanguageKorean : TextId.LanguageEnglish);
            if (textLanguage.Value != name) textLanguage.Value = name;
        }
    }

    /// <summary>
    /// A save time (ticks of local time) as "yyyy.MM.dd  HH:mm"; null when there is none (0) or the
    /// count is not a date at all.
    /// </summary>
    public static string? FormatSaveTime(long _ticks)
    {
        if (_ticks <= 0 || _ticks > DateTime.MaxValue.Ticks) return null;
        return new DateTime(_ticks).ToString("yyyy'.'MM'.'dd'  'HH':'mm", CultureInfo.InvariantCulture);
    }

    private static void Click() => SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);

    /// <summary>Reduced motion is on: the press turns it off.</summary>
    public void ButtonReducedMotionOn()
    {
        GameFeel.ReducedMotion = false;
        Click();
    }

    public void ButtonReducedMotionOff()
    {
        GameFeel.ReducedMotion = true;
        Click();
    }

    public void ButtonSoundOn() => SoundManager.Instance.SoundOff();

    public void ButtonSoundOff()
    {
        SoundManager.Instance.SoundOn();
        Click();
    }

    /// <summary>Vertical sync on: turns it off.</summary>
    public void ButtonVSyncOn() => SetVSync(false);

    /// <summary>Vertical sync off: turns it on.</summary>
    public void ButtonVSyncOff() => SetVSync(true);

    private void SetVSync(bool on)
    {
        Click();
        PlayerPrefs.SetInt(GlobalStatic.PREF_VSYNC, on ? 1 : 0);
        GameObject.World.Screen.VSync = on;
    }

    public void ButtonLanguageLeft() => SwitchLanguage();

    public void ButtonLanguageRight() => SwitchLanguage();

    private static void SwitchLanguage()
    {
        Click();
        var p = UserManager.SAVE_DATA;
        p.LanguageType = p.LanguageType == KOREAN ? ENGLISH : KOREAN;
        UserManager.Save();
        TextManager.Load(p.LanguageType);
    }

    public void ButtonSupport()
    {
        Click();
        ExFunction.OpenMail();
    }

    public void ButtonSave()
    {
        Click();
        if (!Application.IsNetworkReachable) { NoConnection(); return; }
        StartCoroutine(GPGSManager.Instance.PopupConnectRoutine(Transform));
        GPGSManager.Instance.SaveToCloud();
    }

    public void ButtonLoad()
    {
        Click();
        if (!Application.IsNetworkReachable) { NoConnection(); return; }
        StartCoroutine(GPGSManager.Instance.PopupConnectRoutine(Transform));
        GPGSManager.Instance.LoadFromCloud(text => SaveDataManager.CloudDataToSaveData(text));
    }

    public void ButtonHowToPlay()
    {
        Click();
        var root = UIManager.Instance;
        var t = Resources.Load<Template>(UiScene.PATH_TUTORIAL);
        if (root == null || t == null) return;
        Instantiate(t, root.Transform).GetComponent<PopupTutorial>()?.Set(false);
    }

    public void ButtonLogin()
    {
        Click();
        if (!Application.IsNetworkReachable) { NoConnection(); return; }
        GPGSManager.Instance.GPGSLogin();
    }

    public void ButtonLogout()
    {
        Click();
        GPGSManager.Instance.GPGSLogout();
    }

    /// <summary>The no-connection message, over this popup; its OK removes it.</summary>
    private void NoConnection()
    {
        var t = Resources.Load<Template>("Prefabs/Popup/PopupText");
        if (t == null) return;
        var msg = Instantiate(t, Transform).GetComponent<PopupText>();
        if (msg == null) return;
        var go = msg.GameObject;
        msg.Set(TextManager.GetText(TextId.NoticeTitle), TextManager.GetText(TextId.NoInternet), () => Destroy(go));
    }
}
