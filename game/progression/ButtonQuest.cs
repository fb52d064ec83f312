using Ringwing.Engine;

namespace Ringwing;

/// <summary>The quest panel of a collection screen: what must be reached, and how far the player is.</summary>
public class ButtonQuest : Component
{
    public Text? textType;
    public Text? textCount;
    /// <summary>Fill of the progress bar, if the panel has one: a left-pivoted pill inside its track.</summary>
    public Image? imgProgress;
    /// <summary>Width of the full bar.</summary>
    public float fBarWidth;

    public void SetButton(string _szType, string _szCount)
    {
        if (textType != null && textType.Value != _szType) textType.Value = _szType;
        if (textCount != null && textCount.Value != _szCount) textCount.Value = _szCount;
    }

    /// <summary>How far the player is, 0 to 1.</summary>
    public void SetProgress(float _f)
    {
        if (imgProgress == null) return;
        float f = float.IsFinite(_f) ? Math.Clamp(_f, 0f, 1f) : 0f;
        var rt = imgProgress.RectTransform;
        float h = rt.SizeDelta.Y;
        // a sliced pill cannot be narrower than it is tall; below that the fill is simply not drawn
        float w = fBarWidth * f;
        imgProgress.GameObject.SetActive(w >= h);
        rt.SizeDelta = new System.Numerics.Vector2(Math.Max(w, h), h);
    }
}
