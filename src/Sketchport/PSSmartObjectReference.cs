using Engine.Core;

namespace Sketchport;

/// <summary>Holds the template built for a layer that embeds another document, and its scale.</summary>
public sealed class PSSmartObjectReference : SketchportBehaviour
{
    public GameObject? m_Prefab;

    public float m_Scale;

    public GameObject? Prefab => m_Prefab;
}
