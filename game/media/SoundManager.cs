using Ringwing.Engine;

namespace Ringwing;

/// <summary>Music and sound effects.</summary>
public class SoundManager : Singleton<SoundManager>
{
    public enum SE { BUTTON, EXPLOSION0, EXPLOSION1, FAIL, REWARD, SCROLL, STAR, VELTO, GO, MAX }
    public enum BGM { TITLE, GAME, MAX }

    public void PlaySE(SE _eSE, float _fVolume) { }
    public void PlayStereoSE(SE _eSE, float _fStereoPan, float _fVolume) { }
    public void PlayBGM(BGM _eBGM, float _fVolume, bool _bLoop) { }
}
