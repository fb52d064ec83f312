using Ringwing.Engine;

namespace Ringwing;

/// <summary>Keeps an animation's image invisible until its first frame is shown.</summary>
internal sealed class RevealOnFirstFrame : Component
{
    private Image? img;
    private SpriteAnimation? anim;
    protected override void Awake() { img = GetComponent<Image>(); anim = GetComponent<SpriteAnimation>(); }
    protected override void Update()
    {
        if (img == null || anim == null) return;
        if (anim.frame > 0) { img.Color = Color.White; Enabled = false; }
    }
}
