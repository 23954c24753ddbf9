using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Halvern.Manager;
using Halvern.Match;
using Kestrune.Grid;

namespace Halvern.UI.Match;

/// <summary>
/// The screen-space placement grid laid exactly over the arena's world grid as the camera sees it. Each snap of a
/// preview asks the match for the cells and area types a hand card may use, and the overlay darkens the rest.
/// </summary>
public sealed class GameGrid : SimpleBoolGrid, IUpdate
{
    public const int AreaTypeCount = 7;
    public const string WorldGridTag = "WorldGrid";

    /// <summary>The overlay drawn over the battlefield outside the allowed areas.</summary>
    public AreaToMesh? areaTemplate;

    private AreaToMesh? _areaInstance;
    private byte[]? allowedAreas;
    private byte[]? lastAllowed;
    private byte[]? answerCells;
    private byte[]? answerAreas;
    private SimpleGrid? worldgrid;
    private int areaViewers;
    private int lastScreenWidth;
    private int lastScreenHeight;
    private (System.Numerics.Vector3, float) lastView;
    private Engine.Rendering.Camera? camera;
    private readonly List<SimpleGridArea> collected = new();

    /// <summary>Where the cells and areas a slot may use come from: the running match's by default.</summary>
    public Func<byte, byte[], byte[], bool> spawnGridSource = MatchManager.GetMatchSpawnGridData;

    public AreaToMesh? areaInstance => _areaInstance;

    public int AreaViewers => areaViewers;

    public IReadOnlyList<byte>? AllowedAreas => allowedAreas;

    public bool OverlayShown => _areaInstance is not null && _areaInstance.gameObject.activeSelf;

    /// <summary>How many times the overlay was rebuilt.</summary>
    public int OverlayBuilds { get; private set; }

    public SimpleGrid? Worldgrid
    {
        get
        {
            if (worldgrid is null && GameObject.FindWithTag(WorldGridTag) is { } go)
            {
                worldgrid = go.GetComponent<SimpleGrid>();
            }
            return worldgrid;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (areaTemplate is not null)
        {
            _areaInstance = EngineObject.Instantiate(areaTemplate.gameObject).GetComponent<AreaToMesh>();
            _areaInstance!.negate = true;
            _areaInstance.areas = Array.Empty<SimpleGridArea>();
            _areaInstance.grid = Worldgrid;
            _areaInstance.gameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_areaInstance is not null)
        {
            EngineObject.Destroy(_areaInstance.gameObject);
            _areaInstance = null;
        }
        base.OnDestroy();
    }

    public void Update()
    {
        // The match camera fits itself to the arena after the first frames: follow it as well as the screen.
        // Looked up again only while missing: a scene search each frame would allocate.
        if (camera is null || !camera.gameObject.activeInHierarchy)
        {
            camera = BattlefieldCamera.Find();
        }
        var view = camera is null ? default : (camera.transform.position, camera.orthographicSize);
        if (Screen.width != lastScreenWidth || Screen.height != lastScreenHeight || view != lastView)
        {
            lastView = view;
            UpdateGrid();
        }
    }

    public void ShowArea(bool show)
    {
        if (!show)
        {
            HideArea();
            return;
        }
        areaViewers++;
        SetOverlay(true);
    }

    /// <summary>One preview fewer shows the overlay; the count never drops below 0.</summary>
    public void HideArea()
    {
        areaViewers = Math.Max(0, areaViewers - 1);
        if (areaViewers == 0)
        {
            SetOverlay(false);
        }
    }

    /// <summary>Asks the match for the slot's cells and area types; a refused query leaves both as they were.</summary>
    public void UpdateCells(int slot)
    {
        allowedAreas ??= new byte[AreaTypeCount];
        if (cells is null || slot < 0 || slot > 4)
        {
            return;
        }
        // The match answers into scratch buffers, so that a refusal cannot leave half an answer behind.
        if (answerCells?.Length != cells.Length)
        {
            answerCells = new byte[cells.Length];
        }
        answerAreas ??= new byte[AreaTypeCount];
        if (!spawnGridSource((byte)slot, answerCells, answerAreas))
        {
            return;
        }
        answerCells.CopyTo(cells, 0);
        answerAreas.CopyTo(allowedAreas, 0);
        CheckAreas();
    }

    /// <summary>Own areas only (true) or every area (false); the cells follow: those of the own areas, or all of them.</summary>
    public void BlockEnemy(bool block)
    {
        allowedAreas ??= new byte[AreaTypeCount];
        for (int i = 0; i < 6; i++)
        {
            allowedAreas[i] = block ? (i < 3 ? (byte)1 : (byte)0) : (byte)1;
        }
        if (!block)
        {
            allowedAreas[6] = 1;
        }
        CheckAreas();
        if (cells is null)
        {
            return;
        }
        if (!block)
        {
            Array.Fill(cells, (byte)1);
            return;
        }
        // Every call, not only when the overlay changes: an answer of the match may have rewritten the cells since.
        Array.Fill(cells, (byte)0);
        Collect();
        foreach (var area in collected)
        {
            for (int row = Math.Max(0, area.MinRow); row <= Math.Min(NumRows - 1, area.MaxRow); row++)
            {
                for (int col = Math.Max(0, area.MinCol); col <= Math.Min(NumCols - 1, area.MaxCol); col++)
                {
                    cells[col + row * NumCols] = 1;
                }
            }
        }
    }

    // The overlay is rebuilt whenever the set of allowed area types changes, not only their count.
    private void CheckAreas()
    {
        if (allowedAreas is null)
        {
            return;
        }
        int allowed = 0;
        for (int i = 0; i < AreaTypeCount; i++)
        {
            if (allowedAreas[i] == 1)
            {
                allowed++;
            }
        }
        if (allowed == AreaTypeCount)
        {
            SetOverlay(false);
            return;
        }
        SetOverlay(areaViewers > 0);
        if (lastAllowed is not null && allowedAreas.AsSpan().SequenceEqual(lastAllowed))
        {
            return;
        }
        lastAllowed ??= new byte[AreaTypeCount];
        allowedAreas.AsSpan().CopyTo(lastAllowed);
        Collect();
        if (collected.Count > 0 && _areaInstance is not null)
        {
            _areaInstance.grid = Worldgrid;
            _areaInstance.areas = collected.ToArray();
            _areaInstance.ConstructMesh();
            OverlayBuilds++;
        }
    }

    // The grid areas of every battlefield area description whose type is allowed, in scene order.
    private void Collect()
    {
        collected.Clear();
        foreach (var desc in GameObject.FindObjectsOfType<MatchSceneAreaDesc>())
        {
            if ((int)desc.areaType < AreaTypeCount && allowedAreas![(int)desc.areaType] == 1 && desc.GetComponent<SimpleGridArea>() is { } area)
            {
                collected.Add(area);
            }
        }
    }

    private void SetOverlay(bool show)
    {
        if (_areaInstance is not null && _areaInstance.gameObject.activeSelf != show)
        {
            _areaInstance.gameObject.SetActive(show);
        }
    }

    /// <summary>The one area the grid is laid over, or none for the whole world grid.</summary>
    public SimpleGridArea? AlignedArea { get; private set; }

    /// <summary>Lays the grid again over what it covers: the world grid, or the one area it was given.</summary>
    public void UpdateGrid()
    {
        if (AlignedArea is { } area && EngineObject.IsAlive(area))
        {
            AlignGridWith(area);
        }
        else
        {
            AlignGridWith(Worldgrid);
        }
    }

    public void AlignGridWith(SimpleGrid? world)
    {
        AlignedArea = null;
        if (world is null)
        {
            return;
        }
        Align(world, 0, 0, world.NumRows, world.NumCols);
    }

    // A camera move or a resize lays the grid over the same area again, not over the whole field.
    public void AlignGridWith(SimpleGridArea? area)
    {
        if (area?.Grid is not { } world)
        {
            return;
        }
        AlignedArea = area;
        // The area's last row and column are its own.
        Align(world, area.MinRow, area.MinCol, area.MaxRow - area.MinRow + 1, area.MaxCol - area.MinCol + 1);
    }

    private void Align(SimpleGrid world, int row, int col, int rows, int cols)
    {
        lastScreenWidth = Screen.width;
        lastScreenHeight = Screen.height;
        var camera = BattlefieldCamera.Find();
        if (camera is null || transform is not RectTransform rect || rect.parent is not RectTransform parent)
        {
            return;
        }
        var uiCamera = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        var s0 = ToScreen(camera.WorldToScreenPoint(world.GetPosition(row, col, SpriteAlignment.BottomLeft)));
        var s1 = ToScreen(camera.WorldToScreenPoint(world.GetPosition(row + 1, col + 1, SpriteAlignment.BottomLeft)));
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, s0, uiCamera, out var origin))
        {
            transform.position = origin;
        }
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, s0, uiCamera, out var l0);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, s1, uiCamera, out var l1);
        ColWidth = l1.X - l0.X;
        RowHeight = l1.Y - l0.Y;
        SetSize(rows, cols);
        var far = RectTransformUtility.WorldToScreenPoint(uiCamera, GetPosition(rows, cols, SpriteAlignment.BottomLeft));
        PlayableArea.MinPosition = Vector2.Min(s0, far);
    }

    private static Vector2 ToScreen(Vector3 point) => new(point.X, point.Y);
}
