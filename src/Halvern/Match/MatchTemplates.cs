using Engine.Assets;
using Engine.Core;
using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>
/// The least builders of the match's templates (units, buff visuals, deployments, shots): a plain object carrying the
/// scene component the match model talks to. The battlefield replaces them with the pictured ones.
/// </summary>
public static class MatchTemplates
{
    public const string Unit = "unit";
    public const string Buff = "buffVisual";
    public const string Deployment = "deployment";
    public const string Shot = "shot";

    public static void Register(TemplateBuilderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Add<MatchEntityScene>(registry, Unit);
        Add<MatchBuffScene>(registry, Buff);
        Add<MatchDeploymentScene>(registry, Deployment);
        Add<SimplePoolableObject>(registry, Shot);
    }

    private static void Add<T>(TemplateBuilderRegistry registry, string builder)
        where T : Component, new()
    {
        if (!registry.IsRegistered(builder))
        {
            registry.Register(builder, static template => new GameObject(template.Name).AddComponent<T>().gameObject);
        }
    }
}
