using System.Text.Json;

namespace Tolvane;

/// <summary>One named argument of an SDK call, held without boxing: a text (or null), a flag or a whole number.</summary>
public readonly struct SdkArg
{
    enum Kind : byte { Text, Flag, Number }

    readonly Kind _kind;
    readonly string? _text;
    readonly long _number;

    SdkArg(string name, Kind kind, string? text, long number)
    {
        Name = name;
        _kind = kind;
        _text = text;
        _number = number;
    }

    public string Name { get; }

    public static SdkArg Of(string name, string? text) => new(name, Kind.Text, text, 0);
    public static SdkArg Of(string name, bool flag) => new(name, Kind.Flag, null, flag ? 1 : 0);
    public static SdkArg Of(string name, long number) => new(name, Kind.Number, null, number);

    /// <summary>The value as an object (boxed here, for readers of the record, never on the way in).</summary>
    public object? Value => _kind switch
    {
        Kind.Flag => _number != 0,
        Kind.Number => _number,
        _ => _text,
    };

    internal void Write(Utf8JsonWriter w)
    {
        w.WritePropertyName(Name);
        switch (_kind)
        {
            case Kind.Flag: w.WriteBooleanValue(_number != 0); break;
            case Kind.Number: w.WriteNumberValue(_number); break;
            default:
                if (_text == null) w.WriteNullValue();
                else w.WriteStringValue(_text);
                break;
        }
    }
}
