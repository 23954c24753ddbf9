using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kestrune.Grid;
using Kestrune.Localisation;

namespace Halvern.UI.Match;

/// <summary>
/// The preview of a dragged hand card on the placement grid: a square of cells snapped to the cells the card may use,
/// the card's name and level, and the energy still missing.
/// </summary>
public sealed class UnitPlacer : Behaviour
{
    /// <summary>Every preview out on the battlefield; the unit bars read it for their range alerts.</summary>
    public static readonly List<UnitPlacer> activePlacers = new();

    public Image? collSurface;
    public Text? unitName;
    public Text? levelName;
    public Text? energyRequiered;
    public GameObject? energyGrp;

    private SimpleGridAreaPlacer? placer;
    private GameGrid? grid;
    private InGameCard? relatedCard;
    private bool hasNotEnoughCmdPts;
    private int lastCmdValue = -1;
    private int requiedPts;
    private float unitVolume;

    public InGameCard? Card => relatedCard;

    public float UnitRadius => unitVolume;

    public int CellSize => placer?.Width ?? 0;

    public string EnergyText => energyRequiered?.text ?? string.Empty;

    public bool EnergyShown => energyGrp is not null && energyGrp.activeSelf;

    protected override void Awake() => placer = GetComponent<SimpleGridAreaPlacer>() ?? gameObject.AddComponent<SimpleGridAreaPlacer>();

    /// <summary>Out on the battlefield: counts as an active preview and makes the grid show its overlay.</summary>
    public void SetGrid(GameGrid? gameGrid)
    {
        grid = gameGrid;
        if (placer is not null)
        {
            placer.Grid = gameGrid;
        }
        if (!activePlacers.Contains(this))
        {
            activePlacers.Add(this);
        }
        gameGrid?.ShowArea(true);
    }

    /// <summary>Back in the hand: the grid's overlay count drops.</summary>
    public void PutAway()
    {
        if (activePlacers.Remove(this))
        {
            grid?.HideArea();
        }
        relatedCard = null;
        gameObject.SetActive(false);
    }

    public void SetCard(InGameCard card, int energy)
    {
        relatedCard = card;
        var data = card.GetData();
        if (data is null)
        {
            return;
        }
        unitVolume = data.colVolume;
        if (unitName is not null)
        {
            unitName.text = Localisation.GetLocaleText("item", data.assetId + "_name", "text");
        }
        if (levelName is not null)
        {
            levelName.text = string.Format(CultureInfo.InvariantCulture, Localisation.GetLocaleText("gui", "cardinfo_level", "text"), data.level + 1);
        }
        SetSize(2f * data.colVolume);
        hasNotEnoughCmdPts = energy < data.commandPoints;
        if (hasNotEnoughCmdPts)
        {
            lastCmdValue = energy;
            requiedPts = data.commandPoints;
            energyGrp?.SetActive(true);
            if (energyRequiered is not null)
            {
                energyRequiered.text = string.Format(CultureInfo.InvariantCulture, "{0} /{1}", energy, requiedPts);
            }
        }
        else
        {
            energyGrp?.SetActive(false);
        }
    }

    public void UpdateEnergy(int energy)
    {
        if (!hasNotEnoughCmdPts || energy == lastCmdValue)
        {
            return;
        }
        lastCmdValue = energy;
        if (energyRequiered is not null)
        {
            energyRequiered.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", energy, requiedPts);
        }
    }

    /// <summary>An odd number of cells at or above the nearest whole number of the size (a half going to the even one).</summary>
    public static int OddCells(float size)
    {
        var n = (int)Math.Round(size, MidpointRounding.ToEven);
        return n % 2 == 0 ? n + 1 : n;
    }

    public void SetSize(float size)
    {
        var n = OddCells(size);
        if (placer is not null)
        {
            placer.Width = n;
            placer.Height = n;
        }
        if (grid is not null && transform is RectTransform rect)
        {
            rect.sizeDelta = new Vector2(Math.Abs(grid.ColWidth * n), Math.Abs(grid.RowHeight * n));
        }
        if (collSurface is not null)
        {
            collSurface.enabled = size > 0;
        }
    }

    /// <summary>Follows the card to the nearest cells the card may use.</summary>
    public void Snap()
    {
        if (relatedCard is not null)
        {
            grid?.UpdateCells(relatedCard.SlotIndex);
        }
        placer?.SnapToGrid();
        if (BattlefieldCamera.Find() is { } camera)
        {
            var ray = camera.ScreenPointToRay(new Vector3(GetPos(), 0f));
            if (Engine.Physics.Physics.Raycast(ray, out var hit, 50f, Engine.Core.LayerMask.GetMask("Level")))
            {
                GroundPoint = new Vector3(hit.point.X, 0f, hit.point.Z);
            }
        }
    }

    /// <summary>The ground point under the preview (y 0), read when snapped; the origin before.</summary>
    public Vector3 GroundPoint { get; private set; }

    /// <summary>The snapped centre of the preview as a screen point.</summary>
    public Vector2 GetPos()
    {
        var uiCamera = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        return RectTransformUtility.WorldToScreenPoint(uiCamera, transform.position);
    }
}
