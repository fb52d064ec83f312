using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The collection scroller: a row of items in a drag-scroll view that snaps the item nearest to
/// the centre marker into the centre. In endless mode the items wrap around, so the row never
/// ends. Each change of the nearest item clicks; each finished snap is reported once to the item
/// that came to rest. On the desktop the mouse wheel and the left and right arrow keys step one
/// item at a time.
/// </summary>
public class ScrollRectSnap : Component
{
    /// <summary>The scrolled content; its anchored x is the scroll offset.</summary>
    public RectTransform? parentScroll;
    /// <summary>Marker at the centre of the viewport.</summary>
    public RectTransform? center;
    /// <summary>The drag-scroll view that moves <see cref="parentScroll"/>.</summary>
    public ScrollRect? myScrollRect;
    /// <summary>The item template, a child of the content; destroyed once the items are made.</summary>
    public GameObject? objItem;
    /// <summary>Makes one copy of the item template under the given parent.</summary>
    public Func<Transform, GameObject>? makeItem;
    /// <summary>Distance between neighbouring items, in content units.</summary>
    public float fItemInterval = 200f;
    public bool bEndless = true;
    public int nStartItem;
    public float fLerpSpeed = 5f;
    public List<GameObject> listItem = new();
    public bool bDragging;
    public float[] fDistancesAbs = Array.Empty<float>();
    public float[] fDistances = Array.Empty<float>();
    public int nItemNearest;
    public bool bForceToItem;
    public bool bCompleteMove;
    public float fCompleteDistance = 5f;

    /// <summary>Scale of the centred item; its neighbours shrink towards <see cref="fSideScale"/>.</summary>
    public float fCenterScale = 1f;
    public float fSideScale = 0.62f;

    private bool hooked;

    public void CreateItems(int _nCount, int _nStartItem)
    {
        nStartItem = _nStartItem;
        nItemNearest = _nStartItem;
        if (parentScroll != null && makeItem != null)
        {
            for (int i = 0; i < _nCount; i++)
            {
                var go = makeItem(parentScroll.Transform);
                go.Name = "Item" + i.ToString("000");
                go.SetActive(true);
                var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
                rt.AnchoredPosition = new Vector2(fItemInterval * i, 0);
                listItem.Add(go);
            }
        }
        if (objItem != null) Destroy(objItem);
        objItem = null;
    }

    public List<GameObject> GetListItem() => listItem;

    public int GetItemNearest() => nItemNearest;

    public void BeginDrag()
    {
        bForceToItem = false;
        bCompleteMove = false;
        bDragging = true;
    }

    public void EndDrag() => bDragging = false;

    public void ForceToIndex(int _nIdx)
    {
        bForceToItem = true;
        nItemNearest = _nIdx;
    }

    public void SendMessageMoveComplete(int _nIdx)
    {
        if (_nIdx < 0 || _nIdx >= listItem.Count) return;
        var go = listItem[_nIdx];
        if (!go.Alive()) return;
        go.GetComponent<Item>()?.DisableNewIcon(_nIdx);
    }

    protected override void OnEnable() => Hook();

    protected override void OnDisable() => Unhook();

    private void Hook()
    {
        if (hooked || myScrollRect == null) return;
        myScrollRect.BeginDrag += OnBeginDrag;
        myScrollRect.EndDrag += OnEndDrag;
        myScrollRect.Scrolled += OnWheel;
        hooked = true;
    }

    private void Unhook()
    {
        if (!hooked || myScrollRect == null) return;
        myScrollRect.BeginDrag -= OnBeginDrag;
        myScrollRect.EndDrag -= OnEndDrag;
        myScrollRect.Scrolled -= OnWheel;
        hooked = false;
        // a drag cut off by hiding the screen must not leave the scroller waiting for its end
        bDragging = false;
    }

    private void OnBeginDrag(PointerEvent e) => BeginDrag();
    private void OnEndDrag(PointerEvent e) => EndDrag();

    /// <summary>Wheel away from the player goes back one item, towards the player on one item.</summary>
    private void OnWheel(float steps)
    {
        if (steps > 0) StepItem(-1);
        else if (steps < 0) StepItem(1);
    }

    protected override void Start()
    {
        Hook();
        fDistancesAbs = new float[listItem.Count];
        fDistances = new float[listItem.Count];
        if (parentScroll != null) parentScroll.AnchoredPosition = new Vector2(-fItemInterval * nStartItem, 0);
    }

    /// <summary>
    /// Moves the target one item to the left (-1) or right (+1), wrapping in endless mode and
    /// stopping at the ends otherwise; the new target snaps in and is reported when it settles.
    /// </summary>
    public void StepItem(int _nDir)
    {
        int count = listItem.Count;
        if (count == 0 || bDragging) return;
        int next = nItemNearest + _nDir;
        if (bEndless) next = ((next % count) + count) % count;
        else if (next < 0 || next >= count) return;
        if (next == nItemNearest) return;
        ForceToIndex(next);
        bCompleteMove = false;
        if (myScrollRect != null) myScrollRect.Velocity = Vector2.Zero;
        SoundManager.Instance.PlaySE(SoundManager.SE.SCROLL, 1f);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Keys.Left | Keys.PageLeft)) StepItem(-1);
        if (Input.GetKeyDown(Keys.Right | Keys.PageRight)) StepItem(1);

        int count = listItem.Count;
        if (count == 0 || parentScroll == null || center == null) return;
        if (fDistancesAbs.Length != count) { fDistancesAbs = new float[count]; fDistances = new float[count]; }
        int half = count / 2;

        // distances are measured on the canvas and turned into content units, so the wrap and the
        // snap agree with fItemInterval whatever scale the screen is drawn at
        float scale = parentScroll.Transform.LossyScale.X;
        if (scale == 0) scale = 1f;
        float centerX = center.Transform.Position.X;
        for (int i = 0; i < count; i++)
        {
            var item = listItem[i];
            if (!item.Alive()) { fDistancesAbs[i] = float.MaxValue; continue; }
            float d = (centerX - item.Transform.Position.X) / scale;
            fDistancesAbs[i] = MathF.Abs(d);
            if (!bEndless) continue;
            fDistances[i] = d;
            var rt = item.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (d > fItemInterval * half)
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X + fItemInterval * count, rt.AnchoredPosition.Y);
            else if (d < -fItemInterval * half)
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X - fItemInterval * count, rt.AnchoredPosition.Y);
        }

        if (!bForceToItem)
        {
            int nearest = 0;
            float best = fDistancesAbs[0];
            for (int i = 1; i < count; i++)
                if (fDistancesAbs[i] < best) { best = fDistancesAbs[i]; nearest = i; }
            if (nearest != nItemNearest) SoundManager.Instance.PlaySE(SoundManager.SE.SCROLL, 1f);
            nItemNearest = nearest;
        }

        if (!bDragging && nItemNearest >= 0 && nItemNearest < count && listItem[nItemNearest].Alive())
        {
            var target = -(listItem[nItemNearest].GetComponent<RectTransform>()?.AnchoredPosition.X ?? 0f);
            var pos = parentScroll.AnchoredPosition;
            float t = Math.Clamp(Time.DeltaTime * fLerpSpeed, 0f, 1f);
            float x = pos.X + (target - pos.X) * t;
            if (MathF.Abs(target - x) < 1f) x = target;
            float ax = MathF.Abs(x), at = MathF.Abs(target);
            if (ax >= at - fCompleteDistance && ax <= at + fCompleteDistance && !bCompleteMove)
            {
                bCompleteMove = true;
                SendMessageMoveComplete(nItemNearest);
            }
            parentScroll.AnchoredPosition = new Vector2(x, pos.Y);
        }

        UpdateItemScale(count);

        if (!bEndless && myScrollRect != null)
        {
            float cx = parentScroll.AnchoredPosition.X;
            if (nItemNearest == 0 && cx > 0) { myScrollRect.Velocity = Vector2.Zero; return; }
            if (nItemNearest == count - 1 && cx < -(fItemInterval * count)) myScrollRect.Velocity = Vector2.Zero;
        }
    }

    /// <summary>The centred item is drawn large, its neighbours smaller the further out they are.</summary>
    private void UpdateItemScale(int count)
    {
        if (fItemInterval <= 0) return;
        for (int i = 0; i < count; i++)
        {
            var item = listItem[i];
            if (!item.Alive()) continue;
            float k = Math.Clamp(fDistancesAbs[i] / fItemInterval, 0f, 1f);
            float s = fCenterScale + (fSideScale - fCenterScale) * k;
            item.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
