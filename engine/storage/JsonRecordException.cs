namespace Ringwing.Engine;

/// <summary>A stored text that is not the record it should be.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner) { }
}
