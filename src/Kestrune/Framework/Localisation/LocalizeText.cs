using Engine.Core;

namespace Kestrune.Localisation;

/// <summary>
/// Keeps the text field on its scene object bound to a table and an id: rewritten at once when active and enabled,
/// otherwise at its next enabling, and again after every language change.
/// </summary>
public sealed class LocalizeText : Behaviour
{
    private ITextField? text;
    private bool dirty = true;
    private bool subscribed;

    /// <summary>The table of the bound text.</summary>
    public string table { get; set; } = "gui";

    /// <summary>The id of the bound text; empty shows an empty text.</summary>
    public string id { get; set; } = "";

    /// <summary>True while an update waits for the next enabling.</summary>
    public bool IsDirty => dirty;

    /// <summary>Binds to another table and id.</summary>
    public void SetId(string table, string id)
    {
        this.table = table ?? "";
        this.id = id ?? "";
        RefreshOrMark();
    }

    protected override void Awake()
    {
        text = gameObject.GetComponent<ITextField>();
        UpdateText();
        Localisation.OnLanguageChange += RefreshOrMark;
        subscribed = true;
    }

    protected override void OnEnable()
    {
        if (dirty)
        {
            UpdateText();
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Localisation.OnLanguageChange -= RefreshOrMark;
            subscribed = false;
        }
    }

    private void RefreshOrMark()
    {
        if (gameObject.activeInHierarchy && enabled)
        {
            UpdateText();
        }
        else
        {
            dirty = true;
        }
    }

    private void UpdateText()
    {
        text ??= gameObject.GetComponent<ITextField>();
        if (text is not null)
        {
            text.text = id.Length == 0 ? "" : Localisation.GetLocaleText(table, id, "text");
        }
        dirty = false;
    }
}
