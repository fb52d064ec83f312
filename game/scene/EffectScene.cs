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
            t.Font = korean ? FontManager.Instance.GetFont(Language.Korean)
                : Resources.Load<Font>("Fonts/Peace Sans Webfont");
            t.OutlineColor = Color.White;
            t.ShadowColor = new Color(0.55f, 0.05f, 0.25f, 0.8f);
            t.Wrap = false;
            bi.Color = Color.Clear;
        }
        banner.AddComponent<PopIn>();
        return go;
    }
}
