namespace Halvern.Windows.Automation;

/// <summary>What happened in a frame that makes it no steady one.</summary>
[Flags]
public enum FrameCauses
{
    None = 0,

    /// <summary>A button, key, touch, scroll or pointer move.</summary>
    Input = 1,

    /// <summary>New engine objects: game objects, components, materials, textures.</summary>
    Spawn = 2,

    /// <summary>An entry read from an archive, or a scene load under way.</summary>
    Load = 4,

    /// <summary>A scene, front-end state or top window changed.</summary>
    Change = 8,
}
