using Engine.Core;
using Engine.Mathematics;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The language list: one pooled row per supported language, the current one marked; picking one closes the list.</summary>
public sealed class PopupLanguage : View
{
    public LanguageButton? languageTemplate;
    public Transform? list;
    public Color colorA = new(0.88f, 0.85f, 0.76f, 1f);

    /// <summary>The row of the language the game speaks now; the others all share <see cref="colorA"/>, so no other row reads as chosen.</summary>
    public Color currentColor = new(0.98f, 0.84f, 0.42f, 1f);

    public Action<SystemLanguage>? onLanguageSelected;

    private readonly List<LanguageButton> activeButtons = new();
    private SimplePool<LanguageButton>? pool;

    /// <summary>The rows shown, in order.</summary>
    public IReadOnlyList<LanguageButton> ActiveButtons => activeButtons;

    public SystemLanguage[] SupportedLanguages
    {
        set
        {
            for (int i = activeButtons.Count - 1; i >= 0; i--)
            {
                if (IsAlive(activeButtons[i]))
                {
                    activeButtons[i].Deactivate();
                }
            }
            activeButtons.Clear();
            if (value is null)
            {
                return;
            }
            for (int i = 0; i < value.Length; i++)
            {
                var row = pool?.Pop();
                if (row is null)
                {
                    return;
                }
                row.Language = value[i];
                row.Color = value[i] == Localisation.currentLanguage ? currentColor : colorA;
                row.onClick = Select;
                if (list is not null)
                {
                    row.transform.SetParent(list, false);
                }
                row.transform.SetAsLastSibling();
                activeButtons.Add(row);
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (languageTemplate is not null)
        {
            languageTemplate.gameObject.SetActive(false);
            pool = new SimplePool<LanguageButton>(languageTemplate.gameObject, 0, list);
        }
    }

    private void Select(SystemLanguage language)
    {
        onLanguageSelected?.Invoke(language);
        Close();
    }
}
