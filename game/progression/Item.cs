using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// One cell of a collection scroller: the item's picture, its new mark and, while the item is not
/// owned, a lock over a dimmed picture.
/// </summary>
public class Item : Component
{
    public static readonly Color COLOR_HAVE = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_NOT_HAVE = new(0.3f, 0.3f, 0.3f, 1f);

    public Image? imgItem;
    public Image? imgIconNew;
    public Image? imgLock;

    protected override void Awake() => SetIconNew(false);

    public void SetImage(Sprite? _Sprite)
    {
        if (imgItem == null) return;
        imgItem.Sprite = _Sprite;
        imgItem.GameObject.SetActive(true);
    }

    public void SetIconNew(bool _b)
    {
        if (imgIconNew != null) imgIconNew.GameObject.SetActive(_b);
    }

    public void SetHave(bool _bHave)
    {
        if (imgItem != null) imgItem.Color = _bHave ? COLOR_HAVE : COLOR_NOT_HAVE;
        if (imgLock != null) imgLock.GameObject.SetActive(!_bHave);
    }

    /// <summary>The item at this scroller index has come to rest in the centre.</summary>
    public virtual void DisableNewIcon(int _nIdx) { }
}
