using Engine.Mathematics;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Windows;

/// <summary>One row of the language list: the language's name on a coloured background; a tap raises <see cref="onClick"/>.</summary>
public sealed class LanguageButton : SimplePoolableObject
{
    public Image? background;
    public LocalizeText? localize;
    public Button? button;

    /// <summary>Raised with the row's language; cleared when the row goes back to its pool.</summary>
    public Action<SystemLanguage>? onClick;

    private SystemLanguage language;

    public SystemLanguage Language
    {
        get => language;
        set
        {
            language = value;
            localize?.SetId("enum", PopupOptions.LanguageId(value));
        }
    }

    public Color Color { set { if (background is not null) { background.color = value; } } }

    protected override void Awake()
    {
        base.Awake();
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(() => onClick?.Invoke(language));
    }

    protected override void OnDeactivate()
    {
        onClick = null;
        base.OnDeactivate();
    }
}
