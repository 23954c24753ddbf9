using System.Reflection;

namespace Halvern;

/// <summary>Builds the table of inbound request handlers from the public static routines marked with <see cref="RPCAttribute"/>.</summary>
internal static class RpcRegistry
{
    /// <summary>
    /// Collects every marked public static routine of <paramref name="types"/>: one taking a string is used as it is, one
    /// taking nothing is wrapped to drop the text, any other shape is skipped. A name given twice is an error.
    /// </summary>
    /// <exception cref="InvalidOperationException">Two handlers carry the same name.</exception>
    public static Dictionary<string, RPCAttribute> Build(IEnumerable<Type> types)
    {
        var table = new Dictionary<string, RPCAttribute>(StringComparer.Ordinal);
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                foreach (var mark in method.GetCustomAttributes<RPCAttribute>(false))
                {
                    if (string.IsNullOrEmpty(mark.m_command))
                    {
                        continue;
                    }
                    var handler = Wrap(method);
                    if (handler is null)
                    {
                        continue;
                    }
                    var owner = $"{type.FullName}.{method.Name}";
                    if (!owners.TryAdd(mark.m_command, owner))
                    {
                        throw new InvalidOperationException(
                            $"Inbound request \"{mark.m_command}\" has two handlers: {owners[mark.m_command]} and {owner}");
                    }
                    mark.m_callback = handler;
                    table.Add(mark.m_command, mark);
                }
            }
        }
        return table;
    }

    /// <summary>The types of the given assemblies that can carry handlers: those declaring a marked routine.</summary>
    public static IEnumerable<Type> TypesOf(IEnumerable<Assembly> assemblies) =>
        assemblies.SelectMany(a => Engine.Core.MarkedMethods.DeclaringTypes(a, typeof(RPCAttribute))).Where(t => t.IsClass && !t.ContainsGenericParameters);

    private static RPCAttribute.Callback? Wrap(MethodInfo method)
    {
        if (method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
        {
            return null;
        }
        var parameters = method.GetParameters();
        if (parameters.Length == 1 && parameters[0].ParameterType == typeof(string))
        {
            return method.CreateDelegate<RPCAttribute.Callback>();
        }
        if (parameters.Length == 0)
        {
            var simple = method.CreateDelegate<RPCAttribute.CallbackSimple>();
            return _ => simple();
        }
        return null;
    }
}
