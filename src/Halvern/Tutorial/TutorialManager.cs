using Engine.Core;

namespace Halvern.Tutorial;

/// <summary>The scripted first battle of the tutorial scene; disabled, it stops its per-frame work.</summary>
public class TutorialManager : Behaviour
{
    /// <summary>True once <see cref="Setup"/> started the battle.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>Starts the first battle.</summary>
    public virtual void Setup()
    {
        IsSetUp = true;
    }
}
