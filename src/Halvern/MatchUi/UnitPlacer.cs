/*
 * Shows what a dragged card would place. SetCard looks up the card's static data, chooses the
 * ground effect, asks for the units and fills the labels; Snap then moves the unit parent along
 * with the preview, and UpdateEnergy refreshes the missing energy. Units arrive through callbacks,
 * possibly after the card has changed, so each request carries the generation it was made in, and
 * ClearUnits raises that number to make older ones void. The formation table is static, shared by
 * all previews and loaded when a card first needs it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using System.Text.Json;
using Halvern.Content;
using Halvern.Match;
using Halvern.StaticData.Data;
using Kestrune.Localisation;
using Kestrune.Pool;
using CancellationToken = Halvern.Content.CancellationToken;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Match;

/// <summary>
/// The preview of a dragged hand card on the placement grid: a square of cells snapped to the cells the card may use,
/// the card's name and level, the energy still missing, the ground ring (or line) of the card's effect, and a unit
/// card's units standing in their formation.
/// </summary>
public sealed class UnitPlacer : InGamePlacer
{
    /// <summary>
    /// Fired as a trigger by UpdateEnergy.
    /// </summary>
    private static readonly int updateTextBool = Engine.Animation.Animator.StringToHash("textUpdate");

    /// <summary>The formation file's text asset.</summary>
    public const string PlacementAsset = "content/placement";

    /// <summary>The largest formation the file may describe.</summary>
    public const int MaxFormationSize = 64;

    /// <summary>Entry n − 1 holds the unit offsets of a formation of n units; empty until loaded. Shared by every preview and the first battle.</summary>
    public static Vector2[][] placementData = [];

    /// <summary>
    /// Turns true once a table has been parsed or installed. After a failed load it stays false, so
    /// the next card with units asks for the file again.
    /// </summary>
    private static bool placementLoaded;

    /// <summary>The label group above the units.</summary>
    public Transform? offset;

    public Image? collSurface;
    public Text? unitName;
    public Text? levelName;
    public Text? energyRequiered;
    public GameObject? energyGrp;

    private InGameCard? relatedCard;
    private bool hasNotEnoughCmdPts;
    /// <summary>
    /// The energy last written for a card that was too dear; UpdateEnergy compares against it to
    /// skip repeats.
    /// </summary>
    private int lastCmdValue = -1;
    private int requiedPts;
    /// <summary>
    /// Both the spacing of the formation and the radius that UnitInfo adds to its ranges for the
    /// alert.
    /// </summary>
    private float unitVolume;
    private Transform? unitMaster;
    private AreaOfEffect? areaEffect;
    private LineOfEffect? lineEffect;
    private GMatchObj? gMatchObj;
    private readonly List<MatchEntityScene> units = new();
    /// <summary>
    /// Requests still under way, kept so that ClearUnits can cancel them.
    /// </summary>
    private readonly List<CancellationToken> tokens = new();
    private int generation;

    public InGameCard? Card => relatedCard;

    public float UnitRadius => unitVolume;

    public string EnergyText => energyRequiered?.text ?? string.Empty;

    public bool EnergyShown => energyGrp is not null && energyGrp.activeSelf;

    /// <summary>The preview units on show.</summary>
    public IReadOnlyList<MatchEntityScene> Units => units;

    /// <summary>The parent of the preview units, on the ground under the preview.</summary>
    public Transform? UnitMaster => unitMaster;

    /// <summary>
    /// False while no card is set or its static object was not found; UnitInfo then passes over
    /// this preview.
    /// </summary>
    public bool IsTargetable => gMatchObj is { targetable: true };

    public int GetSlotIndex() => relatedCard?.SlotIndex ?? -1;

    public TargetType GetCardType() => relatedCard?.GetData()?.cardTargetType ?? TargetType.Static;

    public static bool PlacementLoaded => placementLoaded;

    /// <summary>How many times the energy text asked its animation to play.</summary>
    public int EnergyTextUpdates { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The units and the ground effect live in the world, not on the canvas.
        unitMaster = new GameObject("unitMaster").transform;
        // Both effects are made up front and SetCard picks one. As children of unitMaster they
        // follow the snapped ground point and go when it is destroyed.
        areaEffect = PlacingEffect.Create<AreaOfEffect>(unitMaster, "AreaOfEffect");
        lineEffect = PlacingEffect.Create<LineOfEffect>(unitMaster, "LineOfEffect");
    }

    protected override void OnDestroy()
    {
        // Comes before unitMaster is destroyed: the units are its children and would be destroyed
        // with it and not return to their pool.
        ClearUnits();
        if (unitMaster is not null)
        {
            Destroy(unitMaster.gameObject);
            unitMaster = null;
        }
        base.OnDestroy();
    }

    /// <summary>Reads the formation file: an object with a list "datas" of records "size" (1 or more) and "positions" ({x, y}).</summary>
    public static Vector2[][] ReadPlacementData(string json, string where)
    {
        // Any malformed content ends in a FormatException that names the place, which is the one
        // type LoadPlacementData catches. The number of positions is not compared with the size;
        // OnUnitArrived copes with a short list.
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("datas", out var datas) || datas.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException(where + ": the formation file has no list \"datas\"");
            }
            var table = new Vector2[datas.GetArrayLength()][];
            int index = 0;
            foreach (var record in datas.EnumerateArray())
            {
                if (record.ValueKind != JsonValueKind.Object || !record.TryGetProperty("size", out var sizeValue) || sizeValue.ValueKind != JsonValueKind.Number
                    || !sizeValue.TryGetInt32(out int size) || size < 1 || size > MaxFormationSize)
                {
                    throw new FormatException($"{where}: datas[{index}] has no size of 1 to {MaxFormationSize}");
                }
                if (!record.TryGetProperty("positions", out var positions) || positions.ValueKind != JsonValueKind.Array)
                {
                    throw new FormatException($"{where}: datas[{index}] has no list \"positions\"");
                }
                var points = new Vector2[positions.GetArrayLength()];
                int i = 0;
                foreach (var p in positions.EnumerateArray())
                {
                    if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("x", out var x) || !p.TryGetProperty("y", out var y)
                        || x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out float px) || !y.TryGetSingle(out float py))
                    {
                        throw new FormatException($"{where}: datas[{index}].positions[{i}] needs numbers x and y");
                    }
                    points[i++] = new Vector2(px, py);
                }
                // The table starts with one slot per record but is indexed by size. Sizes 1, 2 and
                // 5 start with three slots; the 5 grows it to five, and the loop below fills the
                // slots for 3 and 4 with empty arrays. The check on size caps the growth.
                if (size - 1 >= table.Length)
                {
                    Array.Resize(ref table, size);
                }
                // If a size occurs twice, the later record replaces the earlier.
                table[size - 1] = points;
                index++;
            }
            for (int i = 0; i < table.Length; i++)
            {
                table[i] ??= [];
            }
            return table;
        }
        catch (JsonException e)
        {
            throw new FormatException($"{where}: the formation file is no JSON ({e.Message})", e);
        }
    }

    /// <summary>Loads the shared formation table, then calls back (also when it could not be loaded: the table stays empty).</summary>
    public static void LoadPlacementData(Action? callback)
    {
        // Without a loader the callback still runs, at once, and the table stays as it was.
        if (ContentInstancier.loader is null)
        {
            callback?.Invoke();
            return;
        }
        Kestrune.Loading.ILoadingOperation? request = null;
        // The callback may run inside GetObject, while request is still null and cannot be
        // disposed there. The flag then leaves the disposal to the code after the call; otherwise
        // the callback does it.
        bool arrived = false;
        request = ContentInstancier.GetObject<Engine.Assets.TextAsset>(PlacementAsset, asset =>
        {
            arrived = true;
            if (asset is not null)
            {
                try
                {
                    // Assigned only after the whole file has been read, so a bad one logs a
                    // warning and leaves the present table alone.
                    placementData = ReadPlacementData(asset.Text, PlacementAsset);
                    placementLoaded = true;
                }
                catch (FormatException e)
                {
                    Kestrune.Debugging.DebugLogger.LogWarning(e.Message);
                }
            }
            callback?.Invoke();
            request?.DisposeOperation();
        });
        if (arrived)
        {
            // Served at once: the callback ran before the request was known.
            request.DisposeOperation();
        }
    }

    /// <summary>Installs a formation table without the content instancier (tests).</summary>
    public static void SetPlacementData(Vector2[][]? table)
    {
        // Null empties the table and marks it as not loaded, so the next card with units loads the
        // file.
        placementData = table ?? [];
        placementLoaded = table is not null;
    }

    /// <summary>Back in the hand: the units leave and the grid's overlay count drops.</summary>
    public void PutAway() => Deactivate();

    protected override void OnDeactivate()
    {
        // Clearing raises the generation too, so units still loading are not placed once the
        // preview is away.
        ClearUnits();
        gMatchObj = null;
        relatedCard = null;
        base.OnDeactivate();
    }

    private void ClearUnits()
    {
        // A request that arrives later belongs to an older preview and is not placed.
        generation++;
        foreach (var unit in units)
        {
            if (unit is not null && !unit.isDestroyed)
            {
                // Detached first, so that a pooled unit is no longer a child of unitMaster and
                // does not share its end.
                unit.transform.SetParent(null, true);
                unit.PutInPool();
            }
        }
        units.Clear();
        foreach (var token in tokens)
        {
            token.Cancel();
        }
        tokens.Clear();
    }

    /// <summary>
    /// Turns the preview to a card. The old units and effect go first, and relatedCard is set
    /// before any request, since the callbacks check it. A card without data leaves it there, with
    /// no units and no effect.
    /// </summary>
    public void SetCard(InGameCard card, int energy)
    {
        ClearUnits();
        SetPlacingEffect(null);
        relatedCard = card;
        var data = card.GetData();
        if (data is null)
        {
            return;
        }
        // The card's static id leads to its GCard, whose matchObj id leads to both the entity and
        // the match object. Any of them may be null, and the steps below allow for that.
        var gCard = Lookup<GCard>(data.staticId);
        var entity = gCard is null ? null : Lookup<GMatchEntity>(gCard.matchObj);
        gMatchObj = gCard is null ? null : Lookup<GMatchObj>(gCard.matchObj);
        if (gCard is not null)
        {
            // The line is used only if the deploy behaviour is a single line; other cards found in
            // the static data get the area effect.
            var line = gCard.deployBehaviour == 0 ? null : Lookup<GMatchDeploySingleLine>(gCard.deployBehaviour);
            if (line is not null && lineEffect is not null)
            {
                lineEffect.Setup(line.length, line.numPoints, data.effectRadius);
                SetPlacingEffect(lineEffect);
            }
            else
            {
                SetPlacingEffect(areaEffect);
            }
            placingEffect?.SetCard(data);
        }
        // A card without a volume of its own takes the deploy volume of its match object.
        unitVolume = data.colVolume == 0f && gMatchObj is not null ? gMatchObj.deployVolume : data.colVolume;
        if (offset is not null)
        {
            // OnUnitArrived adds the height of the first unit to this position, so without the
            // reset the label would climb with each card.
            offset.localPosition = Vector3.Zero;
        }
        int count = gCard?.objectCount ?? 0;
        if (entity is not null && count > 0 && data.cardTargetType != TargetType.Totem)
        {
            if (placementLoaded)
            {
                PlaceUnits(entity.sceneAssetId, unitVolume, count);
            }
            else
            {
                // The table may arrive after the preview has been cleared or given another card;
                // the stamp and the card are both checked before units are placed. If loading
                // failed, the units are still placed, all at the centre.
                int asked = generation;
                LoadPlacementData(() =>
                {
                    if (asked == generation && relatedCard == card)
                    {
                        PlaceUnits(entity.sceneAssetId, unitVolume, count);
                    }
                });
            }
        }
        if (unitName is not null)
        {
            unitName.text = Localisation.GetLocaleText("item", data.assetId + "_name", "text");
        }
        if (levelName is not null)
        {
            levelName.text = string.Format(CultureInfo.InvariantCulture, Localisation.GetLocaleText("gui", "cardinfo_level", "text"), data.level + 1);
        }
        // The square is twice the card's own volume, so 1.5 gives 3. Size 0, for a card without
        // units, hides the surface.
        SetSize(entity is not null && count != 0 ? 2f * data.colVolume : 0f);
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
        // Does nothing for a card that was affordable when set, or for an unchanged value, so the
        // animation plays on real changes only.
        if (!hasNotEnoughCmdPts || energy == lastCmdValue)
        {
            return;
        }
        lastCmdValue = energy;
        if (energyRequiered is not null)
        {
            energyRequiered.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", energy, requiedPts);
        }
        if (animator is not null)
        {
            animator.SetTrigger(updateTextBool);
            EnergyTextUpdates++;
        }
    }

    private void PlaceUnits(string assetId, float spacing, int count)
    {
        if (count <= 0 || unitMaster is null)
        {
            return;
        }
        // A formation of n units is entry n - 1. A count beyond the table gives null, which puts
        // the units at the centre.
        var offsets = count - 1 < placementData.Length ? placementData[count - 1] : null;
        int asked = generation;
        for (int i = 0; i < count; i++)
        {
            // The callback needs its own copy: a for loop shares one i among its closures, and
            // late units would all see the final value.
            int index = i;
            CancellationToken? token = null;
            // Set if the unit comes before InstanceUnitByID returns, so that a finished request is
            // not listed among the pending ones.
            bool arrived = false;
            token = MatchContent.InstanceUnitByID(assetId, obj =>
            {
                arrived = true;
                if (token is not null)
                {
                    tokens.Remove(token);
                    token.Dispose();
                }
                OnUnitArrived(obj, index, offsets, spacing, asked);
            });
            if (token is not null && !arrived)
            {
                tokens.Add(token);
            }
        }
    }

    private void OnUnitArrived(SimplePoolableObject? obj, int index, Vector2[]? offsets, float spacing, int asked)
    {
        if (obj is null)
        {
            return;
        }
        // A unit for an older preview, or an object of another kind, goes back to its pool unseen.
        if (asked != generation || unitMaster is null || obj is not MatchEntityScene unit)
        {
            obj.PutInPool();
            return;
        }
        unit.transform.SetParent(unitMaster, false);
        if (relatedCard?.GetData() is { } card && unit.GetComponentInChildren<Halvern.FX.ScaleByAuraRadius>() is { } aura)
        {
            aura.SetVolume(card.effectRadius);
        }
        var at = offsets is not null && index < offsets.Length ? offsets[index] : Vector2.Zero;
        // Offsets are in units of the spacing, and their y becomes world z: (1, -0.5) at spacing
        // 0.6 stands at (0.6, 0, -0.3).
        unit.transform.localPosition = new Vector3(at.X, 0f, at.Y) * spacing;
        unit.SetPlacementState();
        units.Add(unit);
        // Only the unit with index 0 lifts the label, whatever the order of arrival, so the height
        // is added once per formation.
        if (index == 0 && offset is not null && GameCamera.Current is not null)
        {
            var factor = GameCamera.WorldToScreenFactor();
            offset.localPosition += new Vector3(0f, factor.Y * unit.StatusBarOffset, 0f);
        }
    }

    private static T? Lookup<T>(ulong id)
        where T : EntityComponent
    {
        // Id 0 means no entry. An id that the static data rejects also gives null, so SetCard can
        // go on with what it has.
        if (id == 0)
        {
            return null;
        }
        try
        {
            return StaticRegistry.GetEntityComponent<T>(id);
        }
        catch (Halvern.StaticData.StaticDataException)
        {
            return null;
        }
    }

    public override void SetSize(float size)
    {
        base.SetSize(size);
        if (collSurface is not null)
        {
            collSurface.enabled = size > 0;
        }
    }

    /// <summary>Follows the card to the nearest cells the card may use; the units stand on the ground point.</summary>
    public override void Snap()
    {
        if (relatedCard is not null)
        {
            // Comes before the base snap, so that the grid's cells are already those for this
            // card's slot.
            grid?.UpdateCells(relatedCard.SlotIndex);
        }
        base.Snap();
        if (unitMaster is not null)
        {
            // Follows the base snap, and the units and ground effects move along as children.
            unitMaster.position = GroundPoint;
        }
    }
}
