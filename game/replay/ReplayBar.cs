using Ringwing.Engine;

namespace Ringwing;

/// <summary>The bar under a watched replay: hold / run on, 1× 2× 4×, skip to the crash, leave.</summary>
public class ReplayBar : Component
{
    public Text? textSpeed;
    public Text? textHold;
    public Text? textFrame;

    protected override void Update()
    {
        ReplayWatch.FrameDone();
    }

    public void ButtonHold() { SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f); ReplayWatch.Hold(!ReplayWatch.bHold); }
    public void ButtonSpeed() { SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f); ReplayWatch.NextSpeed(); }
    public void ButtonSkip() { SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f); ReplayWatch.SkipToCrash(); }
    public void ButtonLeave() { SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f); ReplayWatch.Leave(); }
}
