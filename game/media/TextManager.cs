namespace Ringwing;

/// <summary>Localized texts by number.</summary>
public static class TextManager
{
    public static string GetText(int _id) => "";
}
