using Ringwing.Engine;

namespace Ringwing;

/// <summary>The buy button of a collection screen: a star and the item's price.</summary>
public class ButtonStar : Component
{
    public Text? textCount;

    public void SetButton(string _szCount)
    {
        if (textCount != null && textCount.Value != _szCount) textCount.Value = _szCount;
    }
}
