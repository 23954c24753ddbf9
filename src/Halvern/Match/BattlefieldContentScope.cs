using Engine.Core;

namespace Halvern.Match;

/// <summary>Installs the battlefield's content source while its arena stands, and takes it away with the arena.</summary>
public sealed class BattlefieldContentScope : Behaviour
{
    private BattlefieldContent? installed;

    protected override void Awake()
    {
        base.Awake();
        installed = BattlefieldContent.Install();
    }

    protected override void OnDestroy()
    {
        if (installed is not null && BattlefieldContent.Current == installed)
        {
            BattlefieldContent.Uninstall();
        }
        installed = null;
        base.OnDestroy();
    }
}
