namespace Engine.Assets;

/// <summary>
/// Maps builder names, as templates write them, to delegates registered in code. This is the only way a template
/// becomes an object, so archive data can reach nothing but what the program chose to register.
/// </summary>
public sealed class TemplateBuilderRegistry
{
    private readonly Dictionary<string, Func<TemplateAsset, object>> builders = new(StringComparer.Ordinal);

    /// <summary>The registered names, sorted.</summary>
    public IReadOnlyList<string> Names => builders.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Registers a builder under a name (case-sensitive).</summary>
    /// <exception cref="ArgumentException">The name is not a plain name or is already registered.</exception>
    public void Register(string builder, Func<TemplateAsset, object> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!TemplateAsset.IsBuilderName(builder))
        {
            throw new ArgumentException($"template builder name '{builder}' is not a plain name (letters, digits, '.', '_', '-')", nameof(builder));
        }
        if (!builders.TryAdd(builder, build))
        {
            throw new ArgumentException($"template builder '{builder}' is already registered", nameof(builder));
        }
    }

    /// <summary>Removes a builder; false when none was registered under the name.</summary>
    public bool Unregister(string builder) => builders.Remove(builder);

    public bool IsRegistered(string builder) => builders.ContainsKey(builder);

    /// <summary>Builds the object a template describes with its registered builder.</summary>
    /// <exception cref="KeyNotFoundException">No builder of the template's name is registered.</exception>
    /// <exception cref="InvalidOperationException">The builder returned null.</exception>
    public object Build(TemplateAsset template)
    {
        if (!builders.TryGetValue(template.Builder, out var build))
        {
            var known = builders.Count == 0 ? "none" : string.Join(", ", Names);
            throw new KeyNotFoundException($"template '{template.Name}' names the builder '{template.Builder}', which is not registered (registered: {known})");
        }
        return build(template) ?? throw new InvalidOperationException($"template builder '{template.Builder}' returned nothing for template '{template.Name}'");
    }
}
