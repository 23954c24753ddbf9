using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Kestrune.Grid;
using Kestrune.Pool;

namespace Halvern.UI.Match;

/// <summary>
/// The base of the previews on the placement grid: a square of cells that snaps to the cells allowed, the ground
/// point under it and the effect shown there. A preview counts as on the battlefield from the moment it is taken into
/// use until it is put back.
/// </summary>
public abstract class InGamePlacer : SimplePoolableObject
{
    /// <summary>Every preview now in use; the unit bars read it for their range alerts.</summary>
    public static readonly List<InGamePlacer> activePlacers = new();

    protected SimpleGridAreaPlacer? placer;
    protected GameGrid? grid;
    protected PlacingEffect? placingEffect;
    protected Animator? animator;
    private bool showsArea;
    private CancellationTokenSource? currentTokenSource;

    /// <summary>The ground point under the preview (y 0), read when snapped; the origin before.</summary>
    public Vector3 GroundPoint { get; protected set; }

    /// <summary>The ground effect on show (ring or line), or none.</summary>
    public PlacingEffect? PlacingEffect => placingEffect;

    public int CellSize => placer?.Width ?? 0;

    protected override void Awake()
    {
        placer = GetComponent<SimpleGridAreaPlacer>() ?? gameObject.AddComponent<SimpleGridAreaPlacer>();
        animator = GetComponent<Animator>();
    }

    // A preview placed in a window by hand waits for its card to take it into use.
    protected override void Start()
    {
        if (push is not null)
        {
            base.Start();
        }
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        currentTokenSource = new CancellationTokenSource();
        if (!activePlacers.Contains(this))
        {
            activePlacers.Add(this);
        }
    }

    protected override void OnDeactivate()
    {
        ClearToken();
        activePlacers.Remove(this);
        SetPlacingEffect(null);
        if (showsArea)
        {
            showsArea = false;
            grid?.HideArea();
        }
        base.OnDeactivate();
    }

    /// <summary>Cancelled when the preview goes back to its pool: work begun for one use ends with it.</summary>
    public CancellationToken Token => currentTokenSource?.Token ?? CancellationToken.None;

    public void ClearToken()
    {
        if (currentTokenSource is not null)
        {
            currentTokenSource.Cancel();
            currentTokenSource.Dispose();
            currentTokenSource = null;
        }
    }

    /// <summary>Goes back to the pool after <paramref name="delay"/> seconds while shown, at once otherwise.</summary>
    public void DelayBeforePool(float delay)
    {
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(PoolAfter(delay, Token));
        }
        else
        {
            Deactivate();
        }
    }

    private System.Collections.IEnumerator PoolAfter(float delay, CancellationToken token)
    {
        yield return new Engine.Routines.WaitForSeconds(delay);
        if (!token.IsCancellationRequested)
        {
            Deactivate();
        }
    }

    /// <summary>Lays the preview on the grid and makes the grid show its overlay (once per use).</summary>
    public virtual void SetGrid(GameGrid? gameGrid)
    {
        if (showsArea && gameGrid != grid)
        {
            showsArea = false;
            grid?.HideArea();
        }
        grid = gameGrid;
        if (placer is not null)
        {
            placer.Grid = gameGrid;
        }
        if (gameGrid is not null && !showsArea)
        {
            showsArea = true;
            gameGrid.ShowArea(true);
        }
    }

    /// <summary>The effect shown under the preview; the one before is hidden.</summary>
    public virtual void SetPlacingEffect(PlacingEffect? effect)
    {
        if (placingEffect is not null && placingEffect != effect)
        {
            placingEffect.Release();
        }
        placingEffect = effect;
        placingEffect?.SetGrid(grid?.Worldgrid);
    }

    /// <summary>Moves to the nearest cells allowed and reads the ground point under the new place.</summary>
    public virtual void Snap()
    {
        placer?.SnapToGrid();
        if (BattlefieldCamera.Find() is { } camera)
        {
            var ray = camera.ScreenPointToRay(new Vector3(GetPos(), 0f));
            if (Engine.Physics.Physics.Raycast(ray, out var hit, 50f, LayerMask.GetMask("Level")))
            {
                GroundPoint = new Vector3(hit.point.X, 0f, hit.point.Z);
            }
        }
    }

    /// <summary>An odd number of cells at or above the nearest whole number of the size (a half going to the even one).</summary>
    public static int OddCells(float size)
    {
        var n = (int)Math.Round(size, MidpointRounding.ToEven);
        return n % 2 == 0 ? n + 1 : n;
    }

    public virtual void SetSize(float size)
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
    }

    /// <summary>The snapped centre of the preview as a screen point.</summary>
    public Vector2 GetPos()
    {
        var uiCamera = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        return RectTransformUtility.WorldToScreenPoint(uiCamera, transform.position);
    }

    /// <summary>The ground point the effect stands on.</summary>
    public Vector3 GetWorldPosition() => placingEffect is not null ? placingEffect.transform.position : GroundPoint;
}
