namespace Ringwing.Engine;

/// <summary>Text resource: a table or any other text file.</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; }
    public TextAsset(string text) { Text = text; }
}
