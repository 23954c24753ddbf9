/*
 * Shows a chest's picture, name, arena and contents in a popup whose caller pushes the values in
 * through write-only properties. Setting ChestAssetId starts a load whose result comes back
 * through OnArrived, which places the picture and hands it to OnWidgetAvailable, the hook a
 * subclass overrides. activeWidget holds the picture on show and activeToken the load still under
 * way; ReleaseWidget clears both before another chest is taken and when the window is destroyed.
 * Pictures belong to a pool, so they are put back there rather than destroyed.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Content;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.UI.Chest;

/// <summary>
/// What a chest may hold: its picture, name and arena, the gold range, the card range and the guaranteed cards per
/// rarity; the info button asks for the published drop chances.
/// </summary>
public class PopupBaseChestInfo : View
{
    public RectTransform? chestPosition;
    public Text? chestName;
    public Text? arena;
    public Button? btnInfo;
    public GameObject? rareGroup;
    public GameObject? epicGroup;
    public GameObject? uniqueGroup;
    public GameObject? legendaryGroup;
    public GameObject? leastContent;
    public Text? goldQuantity;
    public Text? rareCard;
    public Text? epicCard;
    public Text? uniqueCard;
    public Text? legendaryCard;
    public Text? totalCard;

    public Action? onShowMoreInfo;

    private ChestWidget? activeWidget;
    private CancellationToken? activeToken;
    private int minGold;
    private int maxGold;
    private int minCard;
    private int maxCard;

    public Vector2 ChestPosition => chestPosition is null ? Vector2.Zero : Utilities.GetScreenPostion(chestPosition);

    public ChestWidget? Chest => activeWidget;

    public string ChestAssetId
    {
        set
        {
            if (chestName is not null)
            {
                chestName.text = Localisation.GetLocaleText("item", value + "_name", "text");
            }
            // The old picture and any running load go first, so an empty id leaves the window
            // without a chest.
            ReleaseWidget();
            if (string.IsNullOrEmpty(value))
            {
                return;
            }
            // The lambda captures the variable, not its value, so a callback that runs later sees
            // the token assigned below and can tell its own load from a newer one.
            CancellationToken? token = null;
            token = ContentInstancier.InstanceChestById(value, picture => OnArrived(picture, token));
            activeToken = token;
        }
    }

    public string LeagueNameId
    {
        set
        {
            if (arena is not null)
            {
                arena.text = string.IsNullOrEmpty(value) ? string.Empty : Localisation.GetLocaleText("item", value, "text");
            }
        }
    }

    /// <summary>
    /// Each bound rewrites the text from both fields, so on a fresh window MinGold = 100 alone
    /// reads "100 - 0" until MaxGold follows.
    /// </summary>
    public int MinGold { set { minGold = value; WriteRange(goldQuantity, minGold, maxGold); } }

    public int MaxGold { set { maxGold = value; WriteRange(goldQuantity, minGold, maxGold); } }

    public int MinCard { set { minCard = value; WriteRange(totalCard, minCard, maxCard); } }

    public int MaxCard { set { maxCard = value; WriteRange(totalCard, minCard, maxCard); } }

    public int RareCard { set => SetGuaranteed(rareGroup, rareCard, value); }

    public int EpicCard { set => SetGuaranteed(epicGroup, epicCard, value); }

    public int UniqueCard { set => SetGuaranteed(uniqueGroup, uniqueCard, value); }

    public int LegendaryCard { set => SetGuaranteed(legendaryGroup, legendaryCard, value); }

    /// <summary>Shows a chest picture the caller already holds (samples) in place of loading one.</summary>
    public void UseChest(ChestWidget picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        // Releasing also cancels a running load. The null token passed below tells OnArrived that
        // no load belongs to this picture.
        ReleaseWidget();
        picture.gameObject.SetActive(true);
        OnArrived(picture, null);
    }

    /// <summary>"min - max" with group separators, or the one number in plain digits when both are the same.</summary>
    public static string FormatRange(int min, int max) =>
        min == max ? min.ToString(CultureInfo.InvariantCulture) : string.Format(Engine.Text.DisplayNumbers.Format, "{0:N0} - {1:N0}", min, max);

    public void ReleaseWidget()
    {
        if (activeWidget is not null)
        {
            // The engine object can be destroyed while the reference remains, and only a living
            // picture can go back to the pool.
            if (IsAlive(activeWidget))
            {
                activeWidget.PutInPool();
            }
            activeWidget = null;
        }
        activeToken?.Cancel();
        activeToken = null;
    }

    protected virtual void OnWidgetAvailable(ChestWidget picture) => picture.Idle();

    protected override void Awake()
    {
        base.Awake();
        // The delegate is read at the click, so it may be assigned or replaced after Awake.
        btnInfo?.onClick.AddListener(() => onShowMoreInfo?.Invoke());
    }

    protected override void OnEnable()
    {
        if (activeWidget is not null && IsAlive(activeWidget))
        {
            // Renews the depth OnArrived gave, one above the window, in case SortingOrder changed
            // since.
            activeWidget.SetRenderingDepth(SortingOrder + 1);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseWidget();
    }

    private void OnArrived(SimplePoolableObject? picture, CancellationToken? token)
    {
        // Only the current load clears the field; a late callback of an older load must not drop
        // the token of a newer one.
        if (token is not null && ReferenceEquals(activeToken, token))
        {
            activeToken = null;
        }
        token?.Dispose();
        // A picture of another type, or one that arrives after the window is gone, goes back to
        // the pool, since nothing here would own it.
        if (picture is not ChestWidget chest || !IsAlive(this))
        {
            picture?.PutInPool();
            return;
        }
        activeWidget = chest;
        var t = chest.transform;
        // Without an anchor the window's own transform takes the picture. Position and scale are
        // reset so that values from an earlier use do not carry over.
        t.SetParent(chestPosition ?? transform, false);
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        chest.SetRenderingDepth(SortingOrder + 1);
        OnWidgetAvailable(chest);
    }

    private void SetGuaranteed(GameObject? group, Text? text, int count)
    {
        if (count > 0)
        {
            if (text is not null)
            {
                text.text = "x" + Engine.Text.DisplayNumbers.Grouped(count);
            }
            group?.SetActive(true);
        }
        else
        {
            group?.SetActive(false);
        }
        // The "at least" caption stays while one group or more is on: with rare 3 and the others 0
        // it shows, and it goes once rare is 0 too.
        leastContent?.SetActive(IsShown(rareGroup) || IsShown(epicGroup) || IsShown(uniqueGroup) || IsShown(legendaryGroup));
    }

    private static bool IsShown(GameObject? group) => group is not null && group.activeSelf;

    private static void WriteRange(Text? text, int min, int max)
    {
        if (text is not null)
        {
            text.text = FormatRange(min, max);
        }
    }
}
