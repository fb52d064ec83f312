using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The playfield: the ship root, the ring and star containers, the walls and the lines, all under
/// one origin at unit scale, and the templates of rings, stars, the best-score marker and ships.
/// Draw order, back to front: best-score marker, walls, rings, stars, guide, tail, ship.
/// </summary>
public static class PlayfieldScene
{
    public const int ORDER_WALL = 0;
    public const int ORDER_MARKER = -2;
    public const int ORDER_RING = 10;
    public const int ORDER_STAR = 20;
    public const int ORDER_GUIDE = 25;
    public const int ORDER_TAIL = 30;
    public const int ORDER_TRAIL = 35;
    public const int ORDER_SHIP = 40;

    /// <summary>Ship codes that have a template.</summary>
    public const int FIRST_SHIP = 30000, LAST_SHIP = 30029;

    /// <summary>Drawn size of a ship picture (a square), in playfield units, at hull size 1.0.</summary>
    public const float SHIP_SIZE = 64f;

    /// <summary>
    /// Radius of the ship's trigger at hull size 1.0: 15 units, 0.234 of the drawn size. The hull
    /// art (body and wing roots, without the glow) fills a circle of about 30 px of the 128 px
    /// picture; the wing tips and nose reach further but are thin, so the circle covers the body a
    /// player reads as "the ship". Orbiting at radius r around a ring of radius a is clear of it
    /// whenever r > a + 15, i.e. from 35 to 49 units out depending on the ring, well inside the
    /// 500-unit reach.
    /// </summary>
    public const float SHIP_COLLIDER_RADIUS = 15f;

    /// <summary>Width of the visible wall bar; the picture has 12 px of glow either side of a 40 px bar.</summary>
    public const float WALL_BAR_WIDTH = 40f;
    public const float WALL_PICTURE_WIDTH = 64f;
    /// <summary>Centre of each wall; the inner edges sit at ±320, just outside the widest ring position.</summary>
    public const float WALL_X = 340f;
    /// <summary>How far the walls' triggers reach beyond the bars, away from the course.</summary>
    public const float WALL_OUTSIDE_DEPTH = 4000f;
    public const int WALL_PIECES_PER_SIDE = 5;

    /// <summary>
    /// Rings (and stars) made ready with the scene. A field reaches from 2000 units behind the ship
    /// to about 1500 ahead with one every 200 to 499 units, so it never holds more than 18.
    /// </summary>
    public const int FIELD_PREWARM = 24;

    public static void RegisterTemplates(ResourceStore res)
    {
        // rings and stars come and go all through a run: their objects are kept and handed out again
        res.Register(RingManager.RING_TEMPLATE, BuildRing, pooled: true);
        res.Register(StarManager.STAR_TEMPLATE, BuildStar, pooled: true);
        res.Register("Prefabs/Game/HighScoreLine", BuildHighScoreLine);
        res.Register("Prefabs/Ship/objectship", parent => BuildShip(parent, FIRST_SHIP));
        for (int code = FIRST_SHIP; code <= LAST_SHIP; code++)
        {
            int c = code;
            res.Register("Prefabs/Ship/objectship" + c, parent => BuildShip(parent, c));
        }
    }

    public static void Build(Transform playfield, Camera cam)
    {
        var camSize = cam.GameObject.AddComponent<CameraOrthographicSize>();
        camSize.cam = cam;

        var shipRoot = new GameObject("ShipRoot", playfield);
        var player = shipRoot.AddComponent<PlayerManager>();
        player.camGame = cam;

        new GameObject("Rings", playfield).AddComponent<RingManager>();
        new GameObject("Stars", playfield).AddComponent<StarManager>();
        Resources.Load<Template>(RingManager.RING_TEMPLATE)?.Prewarm(FIELD_PREWARM);
        Resources.Load<Template>(StarManager.STAR_TEMPLATE)?.Prewarm(FIELD_PREWARM);
        BuildWalls(playfield);
        BuildLines(playfield);
        BuildImpact(playfield, cam);
    }

    /// <summary>The star bursts with their "+1" and the crash's flash, made once and reused.</summary>
    private static void BuildImpact(Transform playfield, Camera cam)
    {
        var go = new GameObject("Impact", playfield);
        var impact = go.AddComponent<ImpactManager>();
        impact.cam = cam;
        var spark = Resources.Load<Sprite>("Images/Effect/spark");
        var font = FontManager.Instance.GetFont(UserManager.SAVE_DATA.LanguageType);
        for (int i = 0; i < ImpactManager.BURSTS; i++)
        {
            var b = new GameObject("StarBurst_" + i, go.Transform);
            b.AddComponent<RectTransform>().SizeDelta = new Vector2(96, 96);
            var img = b.AddComponent<Image>();
            img.Sprite = spark;
            img.SortingOrder = ORDER_STAR + 2;
            img.RaycastTarget = false;
            img.Enabled = false;
            impact.imgBurst[i] = img;

            var t = new GameObject("StarGain_" + i, go.Transform);
            t.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 50);
            var txt = t.AddComponent<Text>();
            txt.Value = "+1";
            txt.Font = font;
            txt.FontSize = 52;
            txt.Wrap = false;
            txt.BestFit = false;
            txt.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.9f);
            txt.SortingOrder = ORDER_SHIP + 5;
            txt.Enabled = false;
            impact.textBurst[i] = txt;
        }
        var f = new GameObject("CrashFlash", go.Transform);
        f.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 160);
        var flash = f.AddComponent<Image>();
        flash.Sprite = Resources.Load<Sprite>("Images/Game/glow_dot");
        flash.SortingOrder = ORDER_SHIP + 8;
        flash.RaycastTarget = false;
        flash.Enabled = false;
        impact.imgFlash = flash;
    }

    // ---- scene objects ------------------------------------------------------------------

    private static void BuildWalls(Transform playfield)
    {
        var wallsObj = new GameObject("Walls", playfield);
        var walls = wallsObj.AddComponent<WallManager>();
        var sprite = Resources.Load<Sprite>("Images/Game/wall");
        var pieces = new Image[WALL_PIECES_PER_SIDE * 2];
        var bars = new Image[WALL_PIECES_PER_SIDE * 2];
        int k = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < WALL_PIECES_PER_SIDE; i++)
            {
                string name = side < 0 ? "WallLeft_" + i : "WallRight_" + i;
                var go = new GameObject(name, wallsObj.Transform) { Tag = GlobalStatic.TAG_WALL };
                var rt = go.AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(WALL_PICTURE_WIDTH, walls.fWallSizeY);
                var img = go.AddComponent<Image>();
                img.Sprite = sprite;
                img.Color = WallManager.colorRed;
                img.SortingOrder = ORDER_WALL;
                img.RaycastTarget = false;
                // the piece keeps the eased colour; what is drawn is its bar (see WallManager)
                img.Tint = Color.Clear;
                var barObj = new GameObject("Bar", go.Transform);
                barObj.AddComponent<RectTransform>().SizeDelta = new Vector2(WALL_PICTURE_WIDTH, walls.fWallSizeY);
                var bar = barObj.AddComponent<Image>();
                bar.Sprite = sprite;
                bar.Color = Color.Clear;
                bar.SortingOrder = ORDER_WALL;
                bar.RaycastTarget = false;
                bars[k] = bar;
                // the wall's trigger covers the bar and everything beyond it: an orbit may swing the
                // ship out through a wall (walls are harmless while orbiting), and a ship let go out
                // there must still be touching the wall, not fly on outside the course for ever
                var box = go.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(WALL_BAR_WIDTH + WALL_OUTSIDE_DEPTH, walls.fWallSizeY);
                box.Offset = new Vector2(side * WALL_OUTSIDE_DEPTH / 2f, 0);
                // stacked end to end from two lengths behind the start to two ahead
                go.Transform.LocalPosition = new Vector3(side * WALL_X, (i - 2) * walls.fWallSizeY, 0);
                pieces[k++] = img;
            }
        }
        walls.imgWall = pieces;
        walls.imgBar = bars;
        walls.sprDanger = sprite;
        walls.sprSafe = Resources.Load<Sprite>("Images/Game/wall_safe");
    }

    private static void BuildLines(Transform playfield)
    {
        var linesObj = new GameObject("Lines", playfield);
        var lines = linesObj.AddComponent<LineManager>();
        var guide = Resources.Load<Sprite>("Images/Game/guide_line");

        var circle = new GameObject("LineCircle", linesObj.Transform).AddComponent<LineRenderer>();
        circle.UseWorldSpace = false;
        // the orbit preview: the path the ship would fly, bright at the ship and fading ahead, in a
        // pale shade of the safe colour
        var preview = Color.Lerp(GlobalStatic.COLOR_BUFF, Color.White, 0.55f);
        circle.Width = 7f;
        circle.EndWidth = 3f;
        circle.StartColor = preview.WithAlpha(1f);
        circle.EndColor = preview.WithAlpha(0f);
        circle.Texture = guide;
        circle.TextureMode = LineTextureMode.Tile;
        circle.TileLength = 26f;
        circle.SortingOrder = ORDER_GUIDE;
        lines.lineCircle = circle;

        var near = new GameObject("LineNearRing", linesObj.Transform).AddComponent<LineRenderer>();
        near.UseWorldSpace = false;
        near.Width = 7f;
        near.StartColor = new Color(1f, 1f, 1f, 0.5f);
        near.EndColor = new Color(1f, 1f, 1f, 1f);
        near.Texture = guide;
        near.TextureMode = LineTextureMode.Tile;
        near.TileLength = 26f;
        near.SortingOrder = ORDER_GUIDE;
        lines.lineNearRing = near;

        // the mark on the ring the ship would orbit: its glow shares the rings' glow picture and
        // layer, its reticle the guide's layer
        var markObj = new GameObject("RingMark", linesObj.Transform);
        var mark = markObj.AddComponent<RingMark>();
        markObj.AddComponent<RectTransform>().SizeDelta = new Vector2(68, 68);
        var markGlow = markObj.AddComponent<Image>();
        markGlow.Sprite = Resources.Load<Sprite>(ObjectRing.GLOW_SPRITE);
        markGlow.SortingOrder = ORDER_RING - 1;
        markGlow.RaycastTarget = false;
        mark.imgGlow = markGlow;
        var reticle = new GameObject("Reticle", markObj.Transform);
        reticle.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        var reticleImg = reticle.AddComponent<Image>();
        reticleImg.Sprite = Resources.Load<Sprite>("Images/Game/circle_marker");
        reticleImg.SortingOrder = ORDER_GUIDE;
        reticleImg.RaycastTarget = false;
        mark.imgReticle = reticleImg;

        var tail = new GameObject("LineTail", linesObj.Transform).AddComponent<LineRenderer>();
        tail.UseWorldSpace = true;
        tail.Width = 2f;
        tail.EndWidth = 14f;
        tail.StartColor = new Color(1f, 1f, 1f, 0f);
        tail.EndColor = new Color(1f, 1f, 1f, 0.9f);
        tail.TextureMode = LineTextureMode.Stretch;
        tail.SortingOrder = ORDER_TAIL;
        lines.lineTail = tail;
    }

    // ---- templates ----------------------------------------------------------------------

    /// <summary>
    /// A ring: a glow band in a vivid shade of the ring's colour and a crisp near-white line on top,
    /// both on the trigger's radius, so every ring stands out from the sky. Each layer has its own
    /// draw order, so the whole field draws with one texture per layer whatever the number of rings.
    /// </summary>
    internal static GameObject BuildRing(Transform? parent)
    {
        var go = new GameObject("Ring", parent) { Tag = GlobalStatic.TAG_RING };
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(54, 54);
        var img = go.AddComponent<Image>();
        img.Sprite = Resources.Load<Sprite>("Images/Game/ring");
        img.SortingOrder = ORDER_RING;
        img.RaycastTarget = false;
        // the ring's own image keeps its size and colour but is not drawn: the glow already fills
        // the inside, and one quad less a ring keeps the field cheap
        img.Tint = Color.Clear;
        var halo = new GameObject("Halo", go.Transform);
        halo.AddComponent<RectTransform>().SizeDelta =
            new Vector2(ObjectRing.HALO_SCALE * 54, ObjectRing.HALO_SCALE * 54);
        var haloImg = halo.AddComponent<Image>();
        haloImg.Sprite = Resources.Load<Sprite>(ObjectRing.GLOW_SPRITE);
        haloImg.SortingOrder = ORDER_RING - 1;
        haloImg.RaycastTarget = false;
        var core = new GameObject("Core", go.Transform);
        core.AddComponent<RectTransform>().SizeDelta =
            new Vector2(ObjectRing.CORE_SCALE * 54, ObjectRing.CORE_SCALE * 54);
        var coreImg = core.AddComponent<Image>();
        coreImg.Sprite = Resources.Load<Sprite>("Images/Game/ring_core");
        coreImg.SortingOrder = ORDER_RING + 1;
        coreImg.RaycastTarget = false;
        go.AddComponent<CircleCollider2D>().Radius = 27f;
        go.AddComponent<ObjectRing>();
        return go;
    }

    /// <summary>A gold star (points at 17 units) on a soft glow; its trigger has radius 16.</summary>
    internal static GameObject BuildStar(Transform? parent)
    {
        var go = new GameObject("Star", parent) { Tag = GlobalStatic.TAG_STAR };

        var glow = new GameObject("Glow", go.Transform);
        glow.AddComponent<RectTransform>().SizeDelta = new Vector2(72, 72);
        var glowImg = glow.AddComponent<Image>();
        glowImg.Sprite = Resources.Load<Sprite>("Images/Game/star_glow");
        glowImg.Color = new Color(1f, 1f, 1f, 0.8f);
        glowImg.SortingOrder = ORDER_STAR;
        glowImg.RaycastTarget = false;

        var body = new GameObject("Body", go.Transform);
        body.AddComponent<RectTransform>().SizeDelta = new Vector2(48, 48);
        var img = body.AddComponent<Image>();
        img.Sprite = Resources.Load<Sprite>("Images/Game/star");
        img.SortingOrder = ORDER_STAR + 1;
        img.RaycastTarget = false;

        go.AddComponent<CircleCollider2D>().Radius = 16f;
        go.AddComponent<ObjectStar>();
        return go;
    }

    /// <summary>
    /// A dashed line across the view with a small "BEST" label (in the player's language) at its left end.
    /// </summary>
    private static GameObject BuildHighScoreLine(Transform? parent)
    {
        var go = new GameObject("HighScoreLine", parent);
        var gold = Color.Hex("#FFD54A");

        var line = new GameObject("Line", go.Transform);
        line.AddComponent<RectTransform>().SizeDelta = new Vector2(1200, 16);
        var img = line.AddComponent<Image>();
        img.Sprite = Resources.Load<Sprite>("Images/Game/highscore_line");
        img.Type = ImageType.Tiled;
        img.Color = gold.WithAlpha(0.85f);
        img.SortingOrder = ORDER_MARKER;
        img.RaycastTarget = false;

        var label = new GameObject("Label", go.Transform);
        var lrt = label.AddComponent<RectTransform>();
        lrt.SizeDelta = new Vector2(120, 40);
        lrt.Pivot = new Vector2(0f, 0f);
        // within the view wherever the camera has slid (its centre stays within ±160)
        label.Transform.LocalPosition = new Vector3(-196, 10, 0);
        var text = label.AddComponent<Text>();
        text.Value = TextManager.GetText(TextId.HudBest);
        text.Font = FontManager.Instance.GetFont(UserManager.SAVE_DATA.LanguageType);
        text.FontSize = 26;
        text.Alignment = TextAlign.LowerLeft;
        text.Wrap = false;
        text.BestFit = false;
        text.Color = gold;
        text.SortingOrder = ORDER_MARKER;
        text.RaycastTarget = false;
        // the word and its font follow the player's language, as the HUD's do
        label.AddComponent<TextUpdater>().nTextNumber = TextId.HudBest;

        go.AddComponent<HighScoreLine>();
        return go;
    }

    /// <summary>
    /// A ship: its picture (nose up), a short engine streak and the trigger. The whole ship is scaled
    /// by the hull size of the selected items (InfoManager.UNIT_SIZE, tenths; 10 = as drawn).
    /// </summary>
    private static GameObject BuildShip(Transform? parent, int code)
    {
        var go = new GameObject("objectship" + code, parent);
        float scale = InfoManager.UNIT_SIZE > 0 ? Math.Clamp(InfoManager.UNIT_SIZE / 10f, 0.5f, 2f) : 1f;
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);

        var trail = new GameObject("Trail", go.Transform);
        trail.Transform.LocalPosition = new Vector3(0, -SHIP_SIZE * 0.3f, 0);
        var tr = trail.AddComponent<TrailRenderer>();
        tr.Width = 12f * scale;
        tr.Color = new Color(1f, 1f, 1f, 0.8f);
        tr.SortingOrder = ORDER_TRAIL;
        trail.AddComponent<UpdaterTrail>();

        var hull = new GameObject("Hull", go.Transform);
        hull.AddComponent<RectTransform>().SizeDelta = new Vector2(SHIP_SIZE, SHIP_SIZE);
        var img = hull.AddComponent<Image>();
        img.Sprite = Resources.Load<Sprite>("Images/Ship/ship" + code);
        img.SortingOrder = ORDER_SHIP;
        img.RaycastTarget = false;
        hull.AddComponent<HeadingEase>();

        // a fast ship covers more than its own size in a frame: its contacts are tested along the way
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.Radius = SHIP_COLLIDER_RADIUS;
        trigger.Swept = true;
        go.AddComponent<ObjectShip>();
        return go;
    }
}
