using System.Text.Json;

namespace Halvern.StaticData;

/// <summary>
/// Reads a data file's UTF-8 text in one forward pass, with no tree in between: the wrappers, entities, component lists
/// and child entities by hand, each component and its record by a <see cref="RecordReader"/>. It takes only the regular
/// shape of a file; any other (a value of the wrong kind, an id out of range, a broken text) makes it answer false,
/// leaving the caller to read the text the thorough way, which names the fault.
/// </summary>
internal static class DataFileReader
{
    private const ulong FirstInvalidId = 4294967295;

    // Made by the type's initializer, once, on any thread.
    private static readonly RecordReader componentReader = RecordReader.For(typeof(Component));

    /// <summary>
    /// Adds the entities of <paramref name="utf8"/> to <paramref name="found"/>, each nested one after its parent, and
    /// answers true; or answers false with <paramref name="found"/> as it was.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> utf8, List<Entity> found)
    {
        int before = found.Count;
        try
        {
            var reader = new Utf8JsonReader(utf8);
            if (reader.Read() && reader.TokenType == JsonTokenType.StartObject && ReadFileObject(ref reader, found) && !reader.Read())
            {
                return true;
            }
        }
        catch (JsonException)
        {
            // Broken text or a record value of the wrong kind: the thorough reading says where.
        }
        found.RemoveRange(before, found.Count - before);
        return false;
    }

    private static bool ReadFileObject(ref Utf8JsonReader reader, List<Entity> found)
    {
        bool childs = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("Childs"u8))
            {
                reader.Read();
                if (childs || !ReadChilds(ref reader, found, null))
                {
                    return false;
                }
                childs = true;
            }
            else
            {
                reader.Skip();
            }
        }
        return reader.TokenType == JsonTokenType.EndObject;
    }

    /// <summary>A child list at the reader: its entities into <paramref name="found"/>, and a copy of each child into <paramref name="copies"/>.</summary>
    private static bool ReadChilds(ref Utf8JsonReader reader, List<Entity> found, List<DataChild>? copies)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return true;
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return false;
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            Entity? entity = null;
            bool wrapped = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (!reader.ValueTextEquals("Entity"u8))
                {
                    reader.Skip();
                    continue;
                }
                reader.Read();
                if (wrapped)
                {
                    return false;
                }
                wrapped = true;
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    entity = ReadEntity(ref reader, found);
                    if (entity is null)
                    {
                        return false;
                    }
                }
                else if (reader.TokenType != JsonTokenType.Null)
                {
                    return false;
                }
            }
            copies?.Add(entity is null
                ? new DataChild()
                : new DataChild { Entity = new EntityChild { fileVersion = entity.fileVersion, id = entity.id, name = entity.name, Components = entity.Components } });
        }
        return reader.TokenType == JsonTokenType.EndArray;
    }

    // Filed before its children, as the thorough reading files them.
    private static Entity? ReadEntity(ref Utf8JsonReader reader, List<Entity> found)
    {
        var entity = new Entity();
        found.Add(entity);
        bool childs = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetUInt64(out entity.id))
                {
                    return null;
                }
            }
            else if (reader.ValueTextEquals("name"u8))
            {
                reader.Read();
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Null))
                {
                    return null;
                }
                entity.name = reader.GetString()!;
            }
            else if (reader.ValueTextEquals("fileVersion"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out entity.fileVersion))
                {
                    return null;
                }
            }
            else if (reader.ValueTextEquals("Components"u8))
            {
                reader.Read();
                if (!ReadComponents(ref reader, entity))
                {
                    return null;
                }
            }
            else if (reader.ValueTextEquals("Childs"u8))
            {
                reader.Read();
                var copies = reader.TokenType == JsonTokenType.Null ? null : new List<DataChild>();
                if (childs || !ReadChilds(ref reader, found, copies))
                {
                    return null;
                }
                entity.Childs = copies;
                childs = true;
            }
            else
            {
                reader.Skip();
            }
        }
        return entity.id == 0 || entity.id >= FirstInvalidId ? null : entity;
    }

    private static bool ReadComponents(ref Utf8JsonReader reader, Entity entity)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            entity.Components = null;
            return true;
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return false;
        }
        var list = new List<Component>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            list.Add((Component)componentReader.Read(ref reader)!);
        }
        entity.Components = list;
        return true;
    }
}
