using Engine.Assets;

namespace ContentBuilder;

/// <summary>One asset of an archive as its source describes it, placeholders already filled in.</summary>
public sealed record AssetSource(string Name, AssetKind Kind, SourceObject SourceObject);
