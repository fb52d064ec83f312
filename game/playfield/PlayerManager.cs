using System.Collections;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The ship root: its local position is the ship's place on the playfield. Moves the ship straight
/// along its heading or around the near ring, slides the ship in at the start of a run, keeps the
/// stereo pan of the ship, colours the walls by the ship's state and drives the game camera.
/// </summary>
public class PlayerManager : Component
{
    public enum StatePlayer { NONE, MOVE, VELTO, DIE }

    public static PlayerManager? s_Instance;
    public static PlayerManager? Instance => s_Instance.Alive() ? s_Instance : null;

    internal static void ResetClassState()
    {
        s_Instance = null;
        fCreateCharacterPos = -800f;
    }

    public Camera? camGame;
    public ObjectShip? objCharacter;
    public StatePlayer eState = StatePlayer.NONE;
    public Vector3 vMoveDir = new(0, 1, 0);
    public static float fCreateCharacterPos = -800f;
    /// <summary>
    /// The ring being orbited, kept with its generation (ring objects are reused): a ring that has gone stays gone.
    /// </summary>
    public ObjectRing? objNearRing
    {
        get => nearRing != null && nearRing.GameObject.Generation == nearRingGeneration ? nearRing : null;
        set { nearRing = value; nearRingGeneration = value != null ? value.GameObject.Generation : 0; }
    }
    private ObjectRing? nearRing;
    private int nearRingGeneration;
    public bool bNearRingRight;
    public bool bDie;
    /// <summary>What ended the run: a ring touched in the crash's frame counts over a wall.</summary>
    public DeathCause eDeathCause;
    private long nDieFrame = -1;
    public float fPanStereo;
    public bool bGameoverCamera;
    public float fGameoverCameraSpeed;
    public float fMaxDistanceMoveSpeed1 = 1.5f;
    public float fMaxDistanceMoveSpeed2 = 2f;
    public float fMaxDistanceMoveSpeed3 = 3f;
    public float fMaxDistanceMoveSpeed4 = 10f;
    public float fMaxDistanceScore1 = 50f;
    public float fMaxDistanceScore2 = 200f;
    public float fMaxDistanceScore3 = 1000f;
    public float fMaxDistanceScore4 = 15000f;
    public float fDefaultMoveSpeed = 500f;

    private const float DEG_TO_RAD = 0.017453292f;
    private Coroutine? routineStart;

    protected override void Awake() { s_Instance = this; }

    protected override void OnDestroy() { if (s_Instance == this) s_Instance = null; }

    /// <summary>Menu entry: no ship, root back at the origin, crash and sweep flags cleared.</summary>
    public void Init()
    {
        bDie = false;
        eDeathCause = DeathCause.None;
        nDieFrame = -1;
        bGameoverCamera = false;
        // the ship leaves the field before the root jumps back, so its way home touches nothing
        RemoveShip();
        Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Run start: builds the selected ship below the root and slides it in.</summary>
    public void CreateShip()
    {
        RemoveShip();
        int code = RunTape.ShipCode;
        var template = Resources.Load<Template>("Prefabs/Ship/objectship" + code);
        if (template == null && !RunTape.IsPlayingBack && ShipManager.GetCount() > 0)
        {
            // a selected ship with no template would give a run with no ship that never ends
            int first = ShipManager.GetBook(0).CODE;
            Log.Warn($"no ship template for code {UserManager.SAVE_DATA.UseShip}; the first ship ({first}) flies");
            UserManager.SAVE_DATA.UseShip = first;
            UserManager.Save();
            InfoManager.Update();
            RunTape.RefreshLoadout();
            code = first;
            template = Resources.Load<Template>("Prefabs/Ship/objectship" + first);
        }
        if (template != null)
        {
            var ship = Instantiate(template, Transform);
            objCharacter = ship.GetComponent<ObjectShip>();
            ship.Transform.LocalPosition = new Vector3(0, fCreateCharacterPos, 0);
        }
        else Log.Warn($"no ship template for code {code}");
        vMoveDir = new Vector3(0, 1, 0);
        if (routineStart != null) StopCoroutine(routineStart);
        routineStart = StartCoroutine(StartShip());
    }

    /// <summary>Takes the ship off the field at once (its trigger too) and destroys it.</summary>
    private void RemoveShip()
    {
        if (objCharacter.Alive())
        {
            objCharacter!.GameObject.SetActive(false);
            Destroy(objCharacter.GameObject);
        }
        objCharacter = null;
    }

    /// <summary>Changes the flight state; entering MOVE plays GO and entering VELTO plays VELTO, panned.</summary>
    public void SetStatePlayer(StatePlayer _eState)
    {
        if (_eState != eState)
        {
            if (_eState == StatePlayer.MOVE) SoundManager.Instance.PlayStereoSE(SoundManager.SE.GO, fPanStereo, 1f);
            else if (_eState == StatePlayer.VELTO)
                SoundManager.Instance.PlayStereoSE(SoundManager.SE.VELTO, fPanStereo, 1f);
        }
        eState = _eState;
    }

    /// <summary>
    /// Takes the ring to orbit and decides the side: true when it lies right of the heading (clockwise).
    /// </summary>
    public bool SetNearRingObject(ObjectRing _obj)
    {
        objNearRing = _obj;
        var d = new Vector2(vMoveDir.X, vMoveDir.Y);
        var rp = _obj.GetLocalPosition() - Transform.LocalPosition;
        float v = ExFunction.AngleDirVector2(d, new Vector2(rp.X, rp.Y));
        bNearRingRight = v > 0;
        return bNearRingRight;
    }

    /// <summary>A wall kills only a ship that is not orbiting.</summary>
    public void CheckGameoverWall()
    {
        if (eState == StatePlayer.VELTO) return;
        NoteCause(DeathCause.Wall);
        eState = StatePlayer.DIE;
        bDie = true;
    }

    public void CheckGameoverRing()
    {
        NoteCause(DeathCause.Ring);
        eState = StatePlayer.DIE;
        bDie = true;
    }

    /// <summary>
    /// The cause is the first contact's; a ring and a wall in the same frame count as the ring, so
    /// the order in which contacts are reported does not matter.
    /// </summary>
    private void NoteCause(DeathCause _eCause)
    {
        long frame = Time.FrameCount;
        if (!bDie) { eDeathCause = _eCause; nDieFrame = frame; }
        else if (_eCause == DeathCause.Ring && frame == nDieFrame) eDeathCause = DeathCause.Ring;
    }

    /// <summary>Collects a star; the chime plays centred.</summary>
    public void CheckStar(GameObject _obj)
    {
        var stars = StarManager.Instance;
        if (stars == null) return;
        // a star already taken (or gone because it sat on a ring) is not counted again
        if (stars.GetStar(_obj)) SoundManager.Instance.PlayStereoSE(SoundManager.SE.STAR, 0f, 1f);
    }

    public bool GetDie() => bDie;

    public void SetGameoverCamera(bool _b) { bGameoverCamera = _b; }

    /// <summary>World position of the ship object (the root's while there is no ship).</summary>
    public Vector3 GetCharacterWorldPosition() =>
        objCharacter.Alive() ? objCharacter!.Transform.Position : Transform.Position;

    /// <summary>Speed multiplier for a score, eased between the four score marks.</summary>
    public float GetSpeedMultiplier(float _fScore)
    {
        if (_fScore < fMaxDistanceScore1) return Mathf.Lerp(1f, fMaxDistanceMoveSpeed1, _fScore / fMaxDistanceScore1);
        if (_fScore < fMaxDistanceScore2)
            return Mathf.Lerp(fMaxDistanceMoveSpeed1, fMaxDistanceMoveSpeed2,
                (_fScore - fMaxDistanceScore1) / (fMaxDistanceScore2 - fMaxDistanceScore1));
        if (_fScore < fMaxDistanceScore3)
            return Mathf.Lerp(fMaxDistanceMoveSpeed2, fMaxDistanceMoveSpeed3,
                (_fScore - fMaxDistanceScore2) / (fMaxDistanceScore3 - fMaxDistanceScore2));
        return Mathf.Lerp(fMaxDistanceMoveSpeed3, fMaxDistanceMoveSpeed4,
            (_fScore - fMaxDistanceScore3) / (fMaxDistanceScore4 - fMaxDistanceScore3));
    }

    /// <summary>Distance the ship covers this frame at the current score and bonuses.</summary>
    public float GetStepLength(float _fDeltaTime)
        =>
            _fDeltaTime * fDefaultMoveSpeed * GetSpeedMultiplier(InfoManager.GetScore()) * (
            1f + InfoManager.MOVE_SPEED / 100f);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var root = Transform.LocalPosition;

        fPanStereo = Math.Clamp(root.X / 200f, -1f, 1f);

        if (bGameoverCamera)
        {
            fGameoverCameraSpeed += 2f * dt;
            float s = fGameoverCameraSpeed;
            var w = Transform.Position;
            float X = w.X;
            float xOffset = s >= 1f ? X * -0.5f : Mathf.LerpUnclamped(0f, X * -0.5f, s);
            float yOffset = -200f * (1.2f * s) * (1.2f * s);
            if (camGame != null)
                camGame.Transform.Position = w + new Vector3(xOffset, yOffset, 0) + new Vector3(-0.5f * X, 0, -1);
        }
        else fGameoverCameraSpeed = 0f;

        if (!GameManager.bGamePlay || bDie) return;

        float step = GetStepLength(dt);
        var walls = WallManager.Instance;
        switch (eState)
        {
            case StatePlayer.VELTO:
                if (walls != null) walls.state = WallManager.StateWall.Blue;
                if (objNearRing.Alive()) OrbitStep(step);
                break;
            case StatePlayer.NONE:
            case StatePlayer.MOVE:
                if (walls != null) walls.state = WallManager.StateWall.Red;
                Transform.LocalPosition = root + vMoveDir * step;
                break;
        }

        if (objCharacter.Alive())
            objCharacter!.Transform.LocalRotation =
                ExFunction.Vector2ToDegree(new Vector2(vMoveDir.X, vMoveDir.Y)) - 90f;

        CameraFollow();
    }

    /// <summary>
    /// One step along the circle around the near ring; the arc length equals the step. The ship's
    /// trigger is told the points of the arc no further apart than its radius, so a star or ring
    /// on the arc is touched however fast the ship goes.
    /// </summary>
    private void OrbitStep(float _fStep)
    {
        var P = Transform.LocalPosition;
        var C = objNearRing!.GetLocalPosition();
        var toShip = new Vector2(P.X - C.X, P.Y - C.Y);
        float r = toShip.Length();
        // sitting on the centre gives no direction to circle in: hold still this frame
        if (!(r > 0f) || !float.IsFinite(r)) return;
        float theta0 = (ExFunction.Vector2ToDegree(new Vector2(C.X - P.X, C.Y - P.Y)) + 180f) * DEG_TO_RAD;
        float dTheta = _fStep * 360f / (2f * MathF.PI * r) * DEG_TO_RAD;
        float theta, heading;
        if (bNearRingRight) { theta = theta0 - dTheta; heading = theta - MathF.PI / 2f; }
        else { theta = theta0 + dTheta; heading = theta + MathF.PI / 2f; }
        if (!float.IsFinite(theta)) return;
        var trigger = objCharacter.Alive() ? objCharacter!.Trigger : null;
        if (trigger != null)
        {
            float reach = Math.Max(1f, trigger.WorldRadius);
            int parts = Math.Min(CircleCollider2D.MaxSweepPoints - 1, (int)MathF.Ceiling(MathF.Abs(_fStep) / reach));
            float sign = bNearRingRight ? -1f : 1f;
            for (int i = 1; i < parts; i++)
            {
                float t = theta0 + sign * dTheta * i / parts;
                Transform.LocalPosition = new Vector3(C.X + r * MathF.Cos(t), C.Y + r * MathF.Sin(t), 0);
                trigger.MarkSweepPoint();
            }
        }
        var dir = ExFunction.RadianToVector2(heading);
        vMoveDir = new Vector3(Vector2.Normalize(dir), 0);
        Transform.LocalPosition = new Vector3(C.X + r * MathF.Cos(theta), C.Y + r * MathF.Sin(theta), 0);
    }

    /// <summary>The camera keeps the ship's height and half its sideways offset.</summary>
    private void CameraFollow()
    {
        if (camGame == null) return;
        var w = Transform.Position;
        camGame.Transform.Position = w + new Vector3(-0.5f * w.X, 0, -1);
    }

    /// <summary>The ship slides up from below the root to the root in half a second.</summary>
    private IEnumerator StartShip()
    {
        float fTime = 0f;
        do
        {
            CameraFollow();
            if (objCharacter.Alive())
                objCharacter!.Transform.LocalPosition = new Vector3(0, Mathf.Lerp(fCreateCharacterPos, 0f, fTime), 0);
            fTime += 2f * Time.DeltaTime;
            yield return null;
        } while (fTime < 1f);
        if (objCharacter.Alive()) objCharacter!.Transform.LocalPosition = Vector3.Zero;
        routineStart = null;
    }
}

/// <summary>On every ship template: turns trigger contacts into crashes and star pick-ups.</summary>
public class ObjectShip : Component
{
    private CircleCollider2D? trigger;

    /// <summary>The ship's own trigger.</summary>
    public CircleCollider2D? Trigger =>
        trigger.Alive() ? trigger : trigger = GameObject.GetComponent<CircleCollider2D>();

    protected override void OnTriggerEnter2D(Collider2D other) => OnContact(other);

    protected override void OnTriggerStay2D(Collider2D other) => OnContact(other);

    private static void OnContact(Collider2D other)
    {
        var player = PlayerManager.Instance;
        if (player == null) return;
        var tag = other.GameObject.Tag;
        bool wasDead = player.GetDie();
        if (tag == GlobalStatic.TAG_WALL)
        {
            player.CheckGameoverWall();
            // the wall that ended the run flashes
            if (!wasDead && player.GetDie()) WallManager.Instance?.Flash(other.GameObject.Transform.Position.X);
        }
        else if (tag == GlobalStatic.TAG_RING) player.CheckGameoverRing();
        else if (tag == GlobalStatic.TAG_STAR)
        {
            var at = other.GameObject.Transform.Position;
            player.CheckStar(other.GameObject);
            ImpactManager.Instance?.StarTaken(at);
        }
    }
}

/// <summary>
/// Turns the ship's picture smoothly toward its heading over a few frames: the heading itself (and
/// the path) changes at once, only the drawing eases. Sits on the hull picture under the ship object.
/// </summary>
public class HeadingEase : Component
{
    /// <summary>Share of the remaining turn made in 1/60 s.</summary>
    public const float EASE_PER_FRAME = 0.4f;
    private float fDrawn;
    private bool bStarted;

    /// <summary>The angle the picture is drawn at, relative to the ship root (degrees).</summary>
    public float DrawnAngle => fDrawn;

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        float target = parent.LocalRotation;
        if (!bStarted) { fDrawn = target; bStarted = true; }
        float diff = ((target - fDrawn) % 360f + 540f) % 360f - 180f;
        float k = 1f - MathF.Pow(1f - EASE_PER_FRAME, Math.Max(0f, Time.DeltaTime) * 60f);
        fDrawn += diff * k;
        if (MathF.Abs(diff) < 0.05f) fDrawn = target;
        Transform.LocalRotation = fDrawn - target;
    }
}
