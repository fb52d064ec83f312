using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Stars ahead of the ship, spawned like the rings on their own marks; collected on contact,
/// removed far behind the ship or when they sit on a ring or a wall.
/// </summary>
public class StarManager : Component
{
    public static StarManager? s_Instance;
    public static StarManager? Instance => s_Instance.Alive() ? s_Instance : null;

    internal static void ResetClassState() => s_Instance = null;

    public readonly List<ObjectStar> listStar = new(32);
    public int nStarCount;
    public float fStarCreatePos;

    public const string STAR_TEMPLATE = "Prefabs/Game/Star00";

    protected override void Awake()
    {
        s_Instance = this;
        // the field's children come and go all run long: room for them from the start
        Transform.ReserveChildren(4 * PlayfieldScene.FIELD_PREWARM);
    }

    protected override void OnDestroy() { if (s_Instance == this) s_Instance = null; }

    /// <summary>Menu entry: no stars, numbering restarts at Star_1.</summary>
    public void Init()
    {
        nStarCount = 0;
        fStarCreatePos = 0;
        while (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(0);
            child.SetParent(null);
            Destroy(child.GameObject);
        }
        listStar.Clear();
    }

    /// <summary>Spawns at most one star once the ship is past the spawn mark.</summary>
    public void AddStar(float _fPlayerPosY)
    {
        if (!(_fPlayerPosY > fStarCreatePos)) return;
        fStarCreatePos += CourseRandom.Range(200, 499);
        nStarCount += 1;
        var template = Resources.Load<Template>(STAR_TEMPLATE);
        if (template == null) return;
        var go = Instantiate(template, Transform);
        go.Transform.LocalPosition =
            new Vector3(CourseRandom.Range(-280, 279), fStarCreatePos + GlobalStatic.fRingPostionOffsetY, 0);
        go.SetName("Star_", nStarCount);
        var star = go.GetComponent<ObjectStar>();
        if (star != null) listStar.Add(star);
    }

    /// <summary>Removes at most one star that is more than REMOVE_DISTANCE behind the ship.</summary>
    public void RemoveStar(float _fPlayerPosY)
    {
        // stars are spawned each above the one before, so the oldest left is the lowest: when it is
        // not far enough behind, no star is
        if (listStar.Count == 0) return;
        var star = listStar[0];
        if (!(_fPlayerPosY - star.GetWorldPosition().Y > GlobalStatic.REMOVE_DISTANCE)) return;
        listStar.RemoveAt(0);
        Destroy(star.GameObject);
    }

    /// <summary>Takes one star off the field.</summary>
    public void RemoveStar(ObjectStar _objStar)
    {
        listStar.Remove(_objStar);
        Destroy(_objStar.GameObject);
    }

    /// <summary>
    /// Collects a star: one more for the run, off the list, destroyed. A star that is no longer on
    /// the field (already collected, or removed for sitting on a ring) is not counted; returns
    /// whether it was collected.
    /// </summary>
    public bool GetStar(GameObject _obj)
    {
        var star = _obj.GetComponent<ObjectStar>();
        if (star == null || !listStar.Remove(star)) return false;
        InfoManager.AddStar();
        Destroy(_obj);
        return true;
    }
}

/// <summary>On the star template: a star lasting on a ring or a wall takes itself away.</summary>
public class ObjectStar : Component
{
    protected override void OnTriggerStay2D(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag == GlobalStatic.TAG_WALL || tag == GlobalStatic.TAG_RING) StarManager.Instance?.RemoveStar(this);
    }

    public Vector3 GetWorldPosition() => Transform.Position;
}
