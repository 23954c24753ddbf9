/*
 * Draws one division inside a season row and forwards taps on it. SeasonWidget takes an entry from
 * a pool, calls SetDivision, then assigns onClick. Deactivation drops that handler, so a reused
 * entry cannot report the division it showed before.
 */
using Engine.Mathematics;
using Engine.UI;
using Kestrune.Pool;

namespace Halvern.Windows;

/// <summary>One division of a season row: its medal threshold, its picture (grey unless active) and its chest.</summary>
public sealed class DivisionWidget : SimplePoolableObject
{
    /// <summary>
    /// Tints by multiplication: each colour channel of the picture is halved, while the white used
    /// for an active division leaves it unchanged.
    /// </summary>
    public static readonly Color Inactive = new(0.5f, 0.5f, 0.5f, 1f);

    public Action? onClick;
    public Text? medals;
    public Image? divisionImage;
    public Image? activeChestImage;
    public Image? chestImage;
    public Button? button;

    public PopupLeagueInfo.UILeagueData.UIDivision? Division { get; private set; }

    public void SetDivision(PopupLeagueInfo.UILeagueData.UIDivision division)
    {
        ArgumentNullException.ThrowIfNull(division);
        Division = division;
        if (medals is not null)
        {
            medals.text = Engine.Text.DisplayNumbers.Grouped(division.medals) + "+";
        }
        if (divisionImage is not null)
        {
            divisionImage.sprite = division.icon;
            divisionImage.color = division.active ? Color.white : Inactive;
        }
        // The two chests get opposite enabled values, so with both assigned exactly one shows.
        if (activeChestImage is not null)
        {
            activeChestImage.enabled = division.active;
        }
        if (chestImage is not null)
        {
            chestImage.enabled = !division.active;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        button ??= GetComponent<Button>();
        // Reads onClick at tap time, so reuse only swaps the delegate and adds no second listener.
        button?.onClick.AddListener(() => onClick?.Invoke());
    }

    protected override void OnDeactivate()
    {
        onClick = null;
        base.OnDeactivate();
    }
}
