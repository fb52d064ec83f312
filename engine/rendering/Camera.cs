using System.Numerics;

namespace Ringwing.Engine;

/// <summary>An orthographic camera looking down the z axis at the playfield.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 640f;
    public Color BackgroundColor = Color.Hex("#0A0F2C");
    /// <summary>
    /// Added to the camera's position for drawing only (a shake): what the camera sees for the game stays put.
    /// </summary>
    public Vector2 DrawOffset;
    internal override bool WantsUpdate => false;

    private static Camera? s_Main;
    /// <summary>The first camera of the current world.</summary>
    public static Camera? Main => s_Main.Alive() && s_Main!.GameObject.World == World.Current ? s_Main : null;
    protected override void Awake() { if (Main == null) s_Main = this; }
    protected override void OnDestroy() { if (s_Main == this) s_Main = null; }

    /// <summary>Visible width in world units for the current play area.</summary>
    public float VisibleWidth =>
        OrthographicSize * 2f * gameObject.World.Screen.Width / Math.Max(1, gameObject.World.Screen.Height);
}
