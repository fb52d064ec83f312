using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The running HUD's layout: the score, the best, the run's stars and the first-runs coach.</summary>
public partial class UIManager
{
    internal static GameObject BuildHud(Transform parent)
    {
        var hud = UiKit.Fill("UIScore", parent);
        UiKit.Label("ScoreCaption", hud.Transform, TextId.HudScore, Top, V(0, -62), V(400, 40), 28,
            UiPalette.TextSecondary);
        var score = UiKit.Label("Score", hud.Transform, 0, Top, V(0, -150), V(640, 120), UiPalette.ScoreSize);
        score.OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.9f);
        score.Wrap = false;
        score.GameObject.AddComponent<UpdaterScore>();

        var best = UiKit.Rect("Best", hud.Transform, Top, V(0, -232), V(400, 40));
        UiKit.Label("Caption", best.Transform, TextId.HudBest, V(0.5f, 0.5f), V(-8 - 75, 0), V(150, 40), 26,
            UiPalette.TextSecondary, TextAlign.MiddleRight);
        var bestValue = UiKit.Label("Value", best.Transform, 0, V(0.5f, 0.5f), V(8 + 100, 0), V(200, 40), 30,
            UiPalette.TextPrimary, TextAlign.MiddleLeft);
        bestValue.GameObject.AddComponent<UpdaterHighScore>();

        // the stars taken in this run, top right, in the currency's gold
        var stars = UiKit.Rect("RunStars", hud.Transform, V(1, 1), V(-24 - 110, -62), V(160, 56));
        UiKit.Image("Icon", stars.Transform, "Images/UI/icon_star", V(0, 0.5f), V(26, 0), V(48, 48));
        var starValue = UiKit.Label("Value", stars.Transform, 0, V(0, 0.5f), V(56 + 50, 0), V(100, 56), 40,
            UiPalette.Star, TextAlign.MiddleLeft);
        starValue.Wrap = false;
        starValue.OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.9f);
        starValue.GameObject.AddComponent<UpdaterRunStar>();

        // the first-runs coach, low in the view, clear of the ship in the middle
        var prompt = UiKit.Label("Prompt", hud.Transform, 0, V(0.5f, 0.3f), V(0, 0), V(640, 80), 52, Color.White);
        prompt.Wrap = false;
        prompt.OutlineColor = new Color(0.03f, 0.05f, 0.16f, 0.95f);
        prompt.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        prompt.GameObject.AddComponent<UpdaterPrompt>();
        return hud;
    }
}
