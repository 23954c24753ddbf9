using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Engine.Core;

/// <summary>
/// Finds the types of an assembly that declare methods carrying an attribute by reading the assembly's metadata tables,
/// so the lookup does not build the reflection objects of every method of every type (tens of thousands in a large
/// assembly, and a tenth of a second at start-up).
/// </summary>
public static class MarkedMethods
{
    /// <summary>
    /// The types of <paramref name="assembly"/> declaring at least one method marked with an attribute whose simple name
    /// is that of <paramref name="attributeType"/>. The match is by name, so callers still read the marks through
    /// reflection on these few types; a type never goes missing. Assemblies without readable metadata (dynamic ones) give
    /// every type, the slow way.
    /// </summary>
    public static unsafe IReadOnlyList<Type> DeclaringTypes(Assembly assembly, Type attributeType)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(attributeType);
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out byte* blob, out int length))
        {
            return AllTypes(assembly);
        }
        var reader = new MetadataReader(blob, length);
        var found = new HashSet<TypeDefinitionHandle>();
        foreach (var handle in reader.CustomAttributes)
        {
            var mark = reader.GetCustomAttribute(handle);
            if (mark.Parent.Kind != HandleKind.MethodDefinition || AttributeName(reader, mark.Constructor) is not { IsNil: false } name
                || !reader.StringComparer.Equals(name, attributeType.Name))
            {
                continue;
            }
            found.Add(reader.GetMethodDefinition((MethodDefinitionHandle)mark.Parent).GetDeclaringType());
        }
        var module = assembly.ManifestModule;
        var types = new List<Type>(found.Count);
        foreach (var type in found)
        {
            types.Add(module.ResolveType(MetadataTokens.GetToken(type)));
        }
        return types;
    }

    /// <summary>The name of the type whose constructor <paramref name="constructor"/> is; an empty name when it is neither kind.</summary>
    private static StringHandle AttributeName(MetadataReader reader, EntityHandle constructor)
    {
        switch (constructor.Kind)
        {
            case HandleKind.MethodDefinition:
                return reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType()).Name;
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
                return parent.Kind switch
                {
                    HandleKind.TypeReference => reader.GetTypeReference((TypeReferenceHandle)parent).Name,
                    HandleKind.TypeDefinition => reader.GetTypeDefinition((TypeDefinitionHandle)parent).Name,
                    _ => default,
                };
            default:
                return default;
        }
    }

    private static Type[] AllTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
