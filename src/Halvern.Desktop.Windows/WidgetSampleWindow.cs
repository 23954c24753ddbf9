using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Sprites;
using Kestrune.UI;
using Kestrune.UI.Culling;
using Kestrune.UI.View;
using Screen = Engine.Platform.Screen;
using WidgetButton = Kestrune.UI.Widgets.Button;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The widgets at work: a collector counting up, a limited collector with its fill, a clock, a state button, a
/// selector, a stepper, a culled list of 1,000 rows, and eight sprite players facing the eight shown directions of a
/// mirrored five-direction animation.
/// </summary>
public sealed class WidgetSampleWindow : View
{
    /// <summary>The number of rows of the culled list.</summary>
    public const int ListRows = 1000;

    /// <summary>The number of sprite players, one per shown direction.</summary>
    public const int Facings = 8;

    public Collector? counter;
    public LimitedCollector? limited;
    public Image? limitedFill;
    public Text? clock;
    public WidgetButton? button;
    public Text? buttonLabel;
    public SelectorWidget? selector;
    public InputSetter? stepper;
    public ScrollRect? list;
    public ScrollRectCuller? culler;
    public SpriteAnimationPlayer[] players = [];

    /// <summary>The screen part the sprite players stand in, as fractions (x, y, width, height).</summary>
    public Engine.Mathematics.Rect spriteArea;

    private int placedFor;
    private int clicks;

    /// <summary>Raised when the state button is clicked.</summary>
    public event Action? onButtonClicked;

    public int Clicks => clicks;

    protected override void Awake()
    {
        base.Awake();
        button?.onClick.AddListener(() =>
        {
            clicks++;
            buttonLabel?.SetText(clicks);
            onButtonClicked?.Invoke();
        });
    }

    public override void Update()
    {
        base.Update();
        // Sprites live in the world, under the window's camera: follow the screen when it changes size.
        int key = (Screen.width * 31) + Screen.height;
        if (key != placedFor && Camera.main is { } camera)
        {
            PlaceSprites(camera);
            placedFor = key;
        }
    }

    /// <summary>Plays <paramref name="animation"/> on every player, player k facing k eighths of a turn from the camera's view.</summary>
    public void SetAnimation(SpriteAnimation animation)
    {
        for (int k = 0; k < players.Length; k++)
        {
            float turn = k * MathF.Tau / players.Length;
            players[k].Orientation = new Vector3(MathF.Sin(turn), 0, MathF.Cos(turn));
            players[k].PlayLoop(animation);
        }
        placedFor = 0;
    }

    /// <summary>The screen rectangle (pixels, origin bottom-left) of player <paramref name="k"/>'s cell.</summary>
    public Engine.Mathematics.Rect Cell(int k)
    {
        const int columns = Facings / 2;
        float w = spriteArea.width * Screen.width / columns;
        float h = spriteArea.height * Screen.height / 2;
        int row = k / columns;
        return new Engine.Mathematics.Rect((spriteArea.x * Screen.width) + ((k % columns) * w), (spriteArea.y * Screen.height) + ((1 - row) * h), w, h);
    }

    private void PlaceSprites(Camera camera)
    {
        for (int k = 0; k < players.Length; k++)
        {
            var cell = Cell(k);
            var centre = camera.ScreenToWorldPoint(new Vector3(cell.center, 10));
            var edge = camera.ScreenToWorldPoint(new Vector3(cell.center + new Vector2(0, cell.height * 0.45f), 10));
            var t = players[k].transform;
            t.position = new Vector3(centre.X, centre.Y, 0);
            // Frames are about one world unit tall at their pixels per unit; fit nine tenths of the cell.
            float size = Vector3.Distance(centre, edge) * 2;
            var sprite = players[k].GetComponent<SpriteRenderer>()?.sprite;
            float frame = sprite is null ? 1f : sprite.rect.height / sprite.pixelsPerUnit;
            t.localScale = new Vector3(size / frame, size / frame, 1);
        }
    }
}
