using Engine.Core;
using Kestrune.UI;

/// <summary>Hands its blur template to the shared blur behind popups.</summary>
public sealed class SetBlurBackground : Behaviour
{
    public GameObject? template;

    protected override void Awake()
    {
        if (template is not null)
        {
            BlurBackground.BlurPrefab = template;
        }
    }
}
