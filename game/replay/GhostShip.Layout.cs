/*
 * Builds the ghost as a root with two children, the ship picture and the score text, and hands
 * both to the GhostShip component on the root. LateUpdate moves the root along the path, but turns
 * and scales only the picture.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

public partial class GhostShip
{
    /// <summary>
    /// The ghost: the selected ship's picture, see-through, with no trigger, and its score where it crashed.
    /// </summary>
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = new GameObject("Ghost", parent);
        var ghost = go.AddComponent<GhostShip>();
        var ship = new GameObject("Ship", go.Transform);
        var rt = ship.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(PlayfieldScene.SHIP_SIZE, PlayfieldScene.SHIP_SIZE);
        ghost.imgShip = ship.AddComponent<Image>();
        ghost.imgShip.Color = GhostShip.GHOST_COLOR;
        // One below the player's ship, so the ghost is drawn behind it where the two overlap.
        ghost.imgShip.SortingOrder = PlayfieldScene.ORDER_SHIP - 1;
        ghost.imgShip.RaycastTarget = false;
        // A sibling of the picture, not its child, so the score stays upright and unscaled while
        // the ship turns.
        var label = new GameObject("Score", go.Transform);
        var lrt = label.AddComponent<RectTransform>();
        lrt.SizeDelta = new Vector2(220, 44);
        label.Transform.LocalPosition = new Vector3(0, 46, 0);
        ghost.textScore = label.AddComponent<Text>();
        ghost.textScore.Font = UiKit.CurrentFont();
        ghost.textScore.FontSize = 30;
        ghost.textScore.Color = GhostShip.GHOST_COLOR.WithAlpha(0.85f);
        ghost.textScore.Alignment = TextAlign.MiddleCenter;
        ghost.textScore.Wrap = false;
        ghost.textScore.SortingOrder = PlayfieldScene.ORDER_SHIP - 1;
        // Stays hidden until LateUpdate reaches the last frame of the path.
        label.SetActive(false);
        return go;
    }
}
