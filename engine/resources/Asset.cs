namespace Ringwing.Engine;

/// <summary>Anything loaded by path.</summary>
public abstract class Asset
{
    public string Path { get; internal set; } = "";
}
