using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Tutorial;

/// <summary>The first battle's stand-in: a line and a continue control, which ends it as the battle's end would.</summary>
public sealed class TutorialPlaceholder : View
{
    public Text? line;
    public Button? continueButton;

    /// <summary>Raised when the player continues.</summary>
    public event Action? continued;

    public override string GetScreenName() => "Tutorial";

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        continueButton?.onClick.AddListener(() => continued?.Invoke());
    }
}
