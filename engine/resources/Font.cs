namespace Ringwing.Engine;

/// <summary>A TrueType font; the host rasterises it.</summary>
public sealed class Font : Asset
{
    public string FilePath { get; }
    public byte[] Data { get; }
    public Font(string filePath, byte[] data) { FilePath = filePath; Data = data; }
}
