using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The night sky behind the playfield and its drifting decorations.</summary>
public static class BackgroundScene
{
    /// <summary>Picture, drawn size, opacity and layer (far layers drift slower) of each decoration.</summary>
    private static readonly (string picture, float size, float alpha, bool back)[] Decorations =
    {
        // kept dim: nothing behind the course may be brighter than what the ship can touch
        ("deco_nebula0", 520f, 0.35f, true),
        ("deco_nebula1", 460f, 0.30f, true),
        ("deco_stars0", 340f, 0.38f, true),
        ("deco_stars1", 340f, 0.38f, true),
        ("deco_stars0", 260f, 0.45f, false),
        ("deco_planet0", 150f, 0.50f, false),
        ("deco_planet1", 104f, 0.45f, false),
        ("deco_comet", 96f, 0.50f, false),
    };

    public static void Build(Transform canvas)
    {
        var sky = new GameObject("Sky", canvas);
        sky.AddComponent<RectTransform>().Stretch();
        var skyImg = sky.AddComponent<Image>();
        skyImg.Sprite = Resources.Load<Sprite>("Images/Background/sky");
        // without the picture, the gradient's middle tone
        if (skyImg.Sprite == null) skyImg.Color = Color.Hex("#131A41");
        skyImg.RaycastTarget = false;

        var layer = new GameObject("Decorations", canvas);
        layer.AddComponent<RectTransform>().Stretch();
        foreach (var (picture, size, alpha, back) in Decorations)
        {
            var sprite = Resources.Load<Sprite>("Images/Background/" + picture);
            if (sprite == null) continue;
            var go = new GameObject(picture, layer.Transform);
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
            var img = go.AddComponent<Image>();
            img.Sprite = sprite;
            img.Color = new Color(1f, 1f, 1f, alpha);
            img.RaycastTarget = false;
            go.AddComponent<UpdaterBackground>().bIsBack = back;
        }
    }
}
