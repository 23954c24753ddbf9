namespace Engine.Assets;

/// <summary>What an archive entry holds. Stored as one byte in the entry table; values never change meaning.</summary>
public enum AssetKind : byte
{
    /// <summary>A picture: PNG bytes, loaded as a <see cref="Rendering.Texture"/>.</summary>
    Texture = 1,

    /// <summary>A sound: 16-bit PCM WAV bytes, loaded as a <see cref="SoundAsset"/>.</summary>
    Sound = 2,

    /// <summary>UTF-8 text, loaded as a <see cref="TextAsset"/>.</summary>
    Text = 3,

    /// <summary>A UTF-8 JSON document, loaded as a <see cref="TextAsset"/> whose text is checked to parse.</summary>
    Json = 4,

    /// <summary>A scene-object template: a JSON object naming a code-registered builder, loaded as a <see cref="TemplateAsset"/>.</summary>
    Template = 5,

    /// <summary>The archive manifest (every archive, its variant, hash and dependencies), loaded as an <see cref="ArchiveManifest"/>.</summary>
    Manifest = 6,

    /// <summary>An atlas picture with the JSON describing its frames, loaded as a <see cref="SpriteSheetAsset"/>.</summary>
    SpriteSheet = 7,
}
