using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Halvern.StaticData;

/// <summary>
/// Reads one kind of value of the static records from a forward reader, driven by the serializer's generated metadata
/// of its type: a record's fields by name, a list's items, a number, flag, text or enum, each taking only the token the
/// serializer takes for it. It reads in place, where the serializer's own readers keep a stack of frames for every
/// nested value; a value of the wrong kind throws <see cref="JsonException"/>, as the serializer would. A type whose
/// metadata asks for more (a converter of its own, extension data) is read by the serializer.
/// </summary>
internal sealed class RecordReader
{
    private enum Kind { Record, List, Int, UInt, ULong, Long, Float, Double, Bool, Text, Enum, Serializer }

    private readonly JsonTypeInfo info;
    private Kind kind;
    private RecordReader? item;
    private Dictionary<string, (Action<object, object?> Set, RecordReader Reader)>.AlternateLookup<ReadOnlySpan<char>> fields;

    private RecordReader(JsonTypeInfo info) => this.info = info;

    /// <summary>The reader of <paramref name="type"/> and of every type under it, all made now.</summary>
    public static RecordReader For(Type type) => For(StaticData.JsonOptions.GetTypeInfo(type), new Dictionary<Type, RecordReader>());

    private static RecordReader For(JsonTypeInfo info, Dictionary<Type, RecordReader> made)
    {
        if (made.TryGetValue(info.Type, out var known))
        {
            return known;
        }
        // Filed before its parts are made, so a type that holds itself reads through the same reader.
        var reader = new RecordReader(info);
        made[info.Type] = reader;
        reader.kind = KindOf(info);
        if (reader.kind == Kind.List)
        {
            reader.item = For(StaticData.JsonOptions.GetTypeInfo(info.ElementType!), made);
        }
        else if (reader.kind == Kind.Record)
        {
            var byName = new Dictionary<string, (Action<object, object?> Set, RecordReader Reader)>(StringComparer.Ordinal);
            // A member without a setter (a computed one) is passed over, as the serializer passes it over.
            foreach (var property in info.Properties)
            {
                if (property.Set is { } set)
                {
                    byName[property.Name] = (set, For(StaticData.JsonOptions.GetTypeInfo(property.PropertyType), made));
                }
            }
            reader.fields = byName.GetAlternateLookup<ReadOnlySpan<char>>();
        }
        return reader;
    }

    private static Kind KindOf(JsonTypeInfo info)
    {
        var type = info.Type;
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when !type.IsValueType && info.CreateObject is not null && info.NumberHandling is null
                && info.Properties.All(static p => p.CustomConverter is null && !p.IsExtensionData && !p.IsRequired && p.NumberHandling is null):
                return Kind.Record;
            case JsonTypeInfoKind.Enumerable when info.CreateObject is not null && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
                return Kind.List;
            case JsonTypeInfoKind.None when type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int):
                return Kind.Enum;
            case JsonTypeInfoKind.None:
                return type == typeof(int) ? Kind.Int
                    : type == typeof(uint) ? Kind.UInt
                    : type == typeof(ulong) ? Kind.ULong
                    : type == typeof(long) ? Kind.Long
                    : type == typeof(float) ? Kind.Float
                    : type == typeof(double) ? Kind.Double
                    : type == typeof(bool) ? Kind.Bool
                    : type == typeof(string) ? Kind.Text
                    : Kind.Serializer;
            default:
                return Kind.Serializer;
        }
    }

    /// <summary>The value at the reader, which is left on its last token.</summary>
    /// <exception cref="JsonException">The token is not one the serializer takes for the type.</exception>
    public object? Read(ref Utf8JsonReader reader)
    {
        switch (kind)
        {
            case Kind.Record:
                return ReadRecord(ref reader);
            case Kind.List:
                return ReadList(ref reader);
            case Kind.Int when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i):
                return i;
            case Kind.Enum when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int e):
                return Enum.ToObject(info.Type, e);
            case Kind.UInt when reader.TokenType == JsonTokenType.Number && reader.TryGetUInt32(out uint u):
                return u;
            case Kind.ULong when reader.TokenType == JsonTokenType.Number && reader.TryGetUInt64(out ulong ul):
                return ul;
            case Kind.Long when reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long l):
                return l;
            case Kind.Float when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f):
                return f;
            case Kind.Double when reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double d):
                return d;
            case Kind.Bool when reader.TokenType is JsonTokenType.True or JsonTokenType.False:
                return reader.TokenType == JsonTokenType.True;
            case Kind.Text when reader.TokenType is JsonTokenType.String or JsonTokenType.Null:
                return reader.GetString();
            case Kind.Serializer:
                return JsonSerializer.Deserialize(ref reader, info);
            default:
                throw new JsonException($"a {info.Type.Name} cannot be read from {reader.TokenType}");
        }
    }

    private object? ReadRecord(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"a {info.Type.Name} cannot be read from {reader.TokenType}");
        }
        var record = info.CreateObject!();
        Span<char> name = stackalloc char[64];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // An escaped name is never shorter than its text, so a name that fits is copied whole.
            if (reader.ValueSpan.Length > name.Length || !fields.TryGetValue(name[..reader.CopyString(name)], out var field))
            {
                reader.Skip();
                continue;
            }
            reader.Read();
            field.Set(record, field.Reader.Read(ref reader));
        }
        return record;
    }

    private IList? ReadList(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"a {info.Type.Name} cannot be read from {reader.TokenType}");
        }
        var list = (IList)info.CreateObject!();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            list.Add(item!.Read(ref reader));
        }
        return list;
    }
}
