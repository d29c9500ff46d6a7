namespace Kelvane.Engine.Json;

/// <summary>
/// The JSON text could not be mapped onto the record: malformed text, or a field holding the wrong kind of value.
/// <see cref="Field"/> is the path of the field ("urls[2].name"), "" for the text as a whole.
/// </summary>
public sealed class JsonMappingException : Exception
{
    public JsonMappingException(string field, string reason, Exception? inner = null)
        : base(field.Length == 0 ? reason : $"{field}: {reason}", inner)
    {
        Field = field;
    }

    public string Field { get; }
}
