using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The crash effects and the game-over display.</summary>
public static class EffectScene
{
    /// <summary>Explosion pictures are drawn at twice the size they are shown.</summary>
    private const float ExplosionPixelsPerUnit = 2f;

    public static void RegisterTemplates(ResourceStore res)
    {
        res.Register("Prefabs/SpriteAnimation/Explosion", BuildExplosion);
        res.Register("Particle/eff_basic/ef_damage01", BuildHitFlash);
        res.Register("Prefabs/Game/Gameover", BuildGameOver);
    }

    /// <summary>Eight frames of fireball and smoke, 0.06 s each, removing itself at the end.</summary>
    private static GameObject BuildExplosion(Transform? parent)
    {
        var go = new GameObject("Explosion", parent);
        // well beyond the ship's 64 units, so the crash reads at a glance
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(176, 176);
        var img = go.AddComponent<Image>();
        img.Color = Color.White;
        img.SortingOrder = 50;
        img.RaycastTarget = false;
        var chunk = new SpriteChunk { animationName = "explode", delayTime = 0.06f, loop = false };
        for (int i = 0; i < 8; i++)
        {
            var s = Resources.Load<Sprite>($"Images/Effect/explosion_{i:00}");
            if (s != null) s.PixelsPerUnit = ExplosionPixelsPerUnit;
            chunk.animationList.Add(s);
        }
        img.Sprite = chunk.GetAnimationFrame(0);
        img.Color = new Color(1, 1, 1, 0); // hidden until the first frame is set up
        var anim = go.AddComponent<SpriteAnimation>();
        anim.autoDestroy = true;
        anim.nowPlaying = "explode";
        anim.animationChunkList.Add(chunk);
        anim.targetImage = img;
        go.AddComponent<RevealOnFirstFrame>();
        return go;
    }

    /// <summary>A bright spark burst at the point of impact that grows and fades; removed 2 s later.</summary>
    private static GameObject BuildHitFlash(Transform? parent)
    {
        var go = new GameObject("ef_damage01", parent);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(150, 150);
        var img = go.AddComponent<Image>();
        img.Sprite = Resources.Load<Sprite>("Images/Effect/spark");
        img.SortingOrder = 49;
        img.RaycastTarget = false;
        go.AddComponent<FlashFade>();
        GameObject.Destroy(go, 2f);
        return go;
    }

    /// <summary>"GAME OVER" across the middle of the screen, popping in.</summary>
    private static GameObject BuildGameOver(Transform? parent)
    {
        var go = new GameObject("Gameover", parent);
        go.AddComponent<RectTransform>().Stretch();
        var shade = new GameObject("Shade", go.Transform);
        shade.AddComponent<RectTransform>().Stretch();
        var si = shade.AddComponent<Image>();
        si.Sprite = Resources.Load<Sprite>("Images/UI/vignette");
        si.Color = new Color(0, 0, 0, 0.55f);
        si.RaycastTarget = false;
        var banner = new GameObject("Banner", go.Transform);
        var rt = banner.AddComponent<RectTransform>();
        // below the middle, where the crash is not: the view is centred on the ship, and the camera
        // then falls back down the course, carrying the crash up the screen
        rt.Set(new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(640, 185));
        var bi = banner.AddComponent<Image>();
        // the banner picture spells the words in English; other languages get them as text
        bool korean = UserManager.SAVE_DATA.LanguageType == Language.Korean;
        bi.Sprite = korean ? null : Resources.Load<Sprite>("Images/UI/gameover");
        bi.RaycastTarget = false;
        if (bi.Sprite == null)
        {
            var t = banner.AddComponent<Text>();
            t.Value = korean ? TextManager.GetText(TextId.GameOver) : "GAME OVER";
            t.FontSize = 110;
            t.Color = Color.Hex("#FF7A59");
            t.Font = korean ? FontManager.Instance.GetFont(Language.Korean) : Resources.Load<Font>("Fonts/Peace Sans Webfont");
            t.OutlineColor = Color.White;
            t.ShadowColor = new Color(0.55f, 0.05f, 0.25f, 0.8f);
            t.Wrap = false;
            bi.Color = Color.Clear;
        }
        banner.AddComponent<PopIn>();
        return go;
    }
}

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

/// <summary>Grows and fades the hit flash over its first half second.</summary>
internal sealed class FlashFade : Component
{
    private float t;
    private Image? img;
    protected override void Awake() { img = GetComponent<Image>(); }
    protected override void Update()
    {
        t += Time.DeltaTime;
        float k = Math.Min(1f, t / 0.5f);
        Transform.LocalScale = new Vector3(0.6f + 1.2f * k, 0.6f + 1.2f * k, 1);
        if (img != null) img.Color = new Color(1, 1, 1, 1f - k);
        Transform.Rotate(90f * Time.DeltaTime);
    }
}

/// <summary>A springy scale-in for banners.</summary>
internal sealed class PopIn : Component
{
    private float t;
    protected override void Awake() { Transform.LocalScale = new Vector3(0.01f, 0.01f, 1); }
    protected override void Update()
    {
        if (t >= 1f) return;
        t = Math.Min(1f, t + Time.DeltaTime * 2.5f);
        // ease-out with a little overshoot
        float s = 1f + 2.7f * MathF.Pow(t - 1f, 3) + 1.7f * MathF.Pow(t - 1f, 2);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
