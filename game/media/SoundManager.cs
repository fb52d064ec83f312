using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Music and sound effects. The music plays on one source; every effect gets a short-lived object
/// of its own under this one that goes away when its clip has played. Keeps the player's sound
/// setting ("PREF_SOUND_ON") and can mute everything while a rewarded video plays.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    public enum SE { BUTTON, EXPLOSION0, EXPLOSION1, FAIL, REWARD, SCROLL, STAR, VELTO, GO, MAX }
    public enum BGM { TITLE, GAME, MAX }

    public AudioClip?[] se = new AudioClip?[(int)SE.MAX];
    public AudioClip?[] bgm = new AudioClip?[(int)BGM.MAX];
    public AudioSource? bgmaudio;
    public float fBGMVolume = 1f;
    public bool bSoundOn = true;
    public bool bMuteAds;
    /// <summary>The player's music and effects volumes, 0 to 1, under the sound switch.</summary>
    public float fMusicVolume = 1f;
    public float fEffectsVolume = 1f;

    /// <summary>Effect names without building a string per effect.</summary>
    private static readonly string[] s_SeNames = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[(int)SE.MAX];
        for (int i = 0; i < names.Length; i++) names[i] = ((SE)i).ToString();
        return names;
    }

    /// <summary>
    /// The effect object: a bare source at the world origin, kept and handed out again when it has played.
    /// </summary>
    public const string SE_TEMPLATE = "Sounds/SoundEffect";

    /// <summary>
    /// Effect objects made ready when the manager starts, enough for the effects that overlap in play.
    /// </summary>
    public const int SE_PREWARM = 24;

    private Template? seTemplate;

    internal static GameObject BuildEffect(Transform? parent)
    {
        var go = new GameObject("SE", parent);
        go.AddComponent<AudioSource>();
        return go;
    }

    protected override void OnInit()
    {
        var res = GameObject.World.Resources;
        if (!res.HasTemplate(SE_TEMPLATE))
            res.Register(SE_TEMPLATE, BuildEffect, pooled: true);
        seTemplate = res.Load<Template>(SE_TEMPLATE);
        seTemplate?.Prewarm(SE_PREWARM);
        Transform.ReserveChildren(4 * SE_PREWARM);
    }

    protected override void Start()
    {
        bSoundOn = PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 1) != 0;
        fMusicVolume = ReadVolume(GlobalStatic.PREF_MUSIC_VOLUME);
        fEffectsVolume = ReadVolume(GlobalStatic.PREF_EFFECTS_VOLUME);
        // --mute: silent for this session; the stored setting stays as the player left it
        if (GameApp.Options.Mute) bSoundOn = false;
        if (bgmaudio != null) bgmaudio.Volume = MusicLevel;
    }

    private static float ReadVolume(string key) => Math.Clamp(PlayerPrefs.GetInt(key, 100), 0, 100) / 100f;

    /// <summary>Volume in percent (0..100) as stored.</summary>
    public static int ToPercent(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 100f);

    private float MusicLevel => bSoundOn ? fBGMVolume * fMusicVolume : 0f;

    /// <summary>
    /// Sets the music volume (0..1), stored unless a drag is still going on; the music playing follows at once.
    /// </summary>
    public void SetMusicVolume(float _fVolume, bool _bStore = true)
    {
        fMusicVolume = ToPercent(_fVolume) / 100f;
        if (_bStore) PlayerPrefs.SetInt(GlobalStatic.PREF_MUSIC_VOLUME, ToPercent(fMusicVolume));
        if (bgmaudio != null) bgmaudio.Volume = MusicLevel;
    }

    /// <summary>
    /// Sets the effects volume (0..1), stored unless a drag is still going on; effects playing follow at once.
    /// </summary>
    public void SetEffectsVolume(float _fVolume, bool _bStore = true)
    {
        float before = fEffectsVolume;
        fEffectsVolume = ToPercent(_fVolume) / 100f;
        if (_bStore) PlayerPrefs.SetInt(GlobalStatic.PREF_EFFECTS_VOLUME, ToPercent(fEffectsVolume));
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var src = t.GetChild(i).GameObject.GetComponent<AudioSource>();
            if (src == null || src == bgmaudio) continue;
            src.Volume = before > 0f ? src.Volume * fEffectsVolume / before : 0f;
        }
    }

    /// <summary>A positional effect at the world origin.</summary>
    public void PlaySE(SE _eSE, float _fVolume) => Play(_eSE, _fVolume, 0f, true);

    /// <summary>A flat effect panned from -1 (left) to 1 (right).</summary>
    public void PlayStereoSE(SE _eSE, float _fStereoPan, float _fVolume) => Play(_eSE, _fVolume, _fStereoPan, false);

    private long nButtonFrame = -1;

    private void Play(SE _eSE, float _fVolume, float _fPan, bool _bPositional)
    {
        int i = (int)_eSE;
        if (i < 0 || i >= se.Length) return;
        // a press and its handler may both ask for the click: it sounds once
        if (_eSE == SE.BUTTON)
        {
            if (Time.FrameCount == nButtonFrame) return;
            nButtonFrame = Time.FrameCount;
        }
        if (seTemplate == null) return;
        var go = Instantiate(seTemplate);
        go.Name = s_SeNames[i];
        go.Transform.SetParent(Transform, true);
        var src = go.GetComponent<AudioSource>()!;
        var clip = se[i];
        src.Clip = clip;
        src.Loop = false;
        if (_bPositional)
        {
            src.SpatialBlend = 1f;
            src.PanStereo = 0f;
        }
        else
        {
            src.SpatialBlend = 0f;
            src.PanStereo = _fPan;
        }
        src.Volume = bSoundOn ? _fVolume * fEffectsVolume : 0f;
        src.Mute = bMuteAds;
        src.Play();
        Destroy(go, clip != null ? clip.Length : 0f);
    }

    /// <summary>Switches the music; the track starts from its beginning.</summary>
    public void PlayBGM(BGM _eBGM, float _fVolume, bool _bLoop)
    {
        if (bgmaudio == null) return;
        fBGMVolume = _fVolume;
        int i = (int)_eBGM;
        bgmaudio.Clip = i >= 0 && i < bgm.Length ? bgm[i] : null;
        bgmaudio.Loop = _bLoop;
        bgmaudio.Volume = MusicLevel;
        bgmaudio.Play();
    }

    /// <summary>Mutes (or unmutes) the music and every effect still playing, for a rewarded video.</summary>
    public void AdsMuteSound(bool _bMute)
    {
        bMuteAds = _bMute;
        if (bgmaudio != null) bgmaudio.Mute = _bMute;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var src = t.GetChild(i).GameObject.GetComponent<AudioSource>();
            if (src != null && src != bgmaudio) src.Mute = _bMute;
        }
    }

    public void SoundOn()
    {
        PlayerPrefs.SetInt(GlobalStatic.PREF_SOUND_ON, 1);
        bSoundOn = true;
        if (bgmaudio != null) bgmaudio.Volume = MusicLevel;
    }

    public void SoundOff()
    {
        PlayerPrefs.SetInt(GlobalStatic.PREF_SOUND_ON, 0);
        bSoundOn = false;
        if (bgmaudio != null) bgmaudio.Volume = 0f;
    }
}
