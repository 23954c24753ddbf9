/*
 * Presents windows on a headless host and checks their live objects: texts, pictures, sorting
 * orders and open or closed state. A test calls Present or starts the windows scene, then uses the
 * step driver to run frames until a condition holds, since opening, fading and loading take
 * several of them. Input is queued on the host's script and takes effect only while frames are
 * stepped, so a tap or key is followed by a wait. The host, driver and sample data are fields that
 * Dispose clears up after each test.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Testing;
using Engine.UI;
using Halvern.Desktop.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>Windows presented alone and the windows scene, headless: taps and keys go in through scripted input.</summary>
public sealed class WindowPresentationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StepDriver driver;
    /// <summary>
    /// Filled through the out argument of Present. It stays null in tests that present nothing or
    /// start the windows scene, hence the null check in Dispose.
    /// </summary>
    private SampleData? data;

    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by now. xUnit creates
    /// a new instance for each test case, so no window or input carries over.
    /// </summary>
    public WindowPresentationTests() => driver = new StepDriver(host);

    public void Dispose()
    {
        host.Dispose();
        data?.Dispose();
    }

    /// <summary>
    /// Works out the target's centre on screen at the moment of the call, so the target must
    /// already be in place when this runs.
    /// </summary>
    private void Tap(GameObject target) => host.Script.Tap(RectTransformUtility.ScreenCenter(target));

    [Fact]
    public void Every_window_layout_has_a_test_presenter()
    {
        var presentable = TestPresenters.ViewTypes.ToHashSet();
        var missing = WindowPresentation.Layouts().Where(l => !presentable.Contains(l.ViewType)).Select(l => l.SceneName).ToList();
        Assert.True(missing.Count == 0, "windows without a test presenter: " + string.Join(", ", missing));
        // The first check would not notice a layout that is missing from the presentable names;
        // differing counts reveal it.
        Assert.Equal(WindowPresentation.Layouts().Count, WindowPresentation.Names().Count());
    }

    [Fact]
    public void The_popup_presented_alone_shows_a_static_entity_and_its_close_button_closes_it()
    {
        var presenter = WindowPresentation.Present(host, nameof(PopupSample), out data);
        var popup = ((FakePresenter<PopupSample>)presenter).View!;
        Assert.Equal(nameof(PopupSample), Engine.Scenes.SceneManager.GetActiveScene().name);
        driver.Until("popup opened", () => popup.IsOpened, 60);
        Assert.Equal("Gold", popup.line!.text);
        Assert.True(presenter.IsPresenting);

        // The tap goes to the button's position on screen rather than to its handler, so the whole
        // input path to the close button is tested.
        driver.Do("tap Close", () => Tap(popup.closeButton!.gameObject))
            .Until("popup closed", () => popup.IsClosed, 60);
        Assert.False(presenter.IsPresenting);
    }

    [Fact]
    public void The_sample_window_presented_alone_is_filled_and_opened()
    {
        var presenter = WindowPresentation.Present(host, nameof(SampleWindow), out data);
        var window = ((FakePresenter<SampleWindow>)presenter).View!;
        driver.Until("window opened", () => window.IsOpened, 10);
        Assert.Equal("Sample window", window.title!.text);
        Assert.Equal("Gold", window.line!.text);
    }

    /// <summary>
    /// Joins the names from the root down to the part with slashes: a Finger directly under a root
    /// called UIHighlighter gives UIHighlighter/Finger.
    /// </summary>
    private static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    // Parts a layout draws from its window's own archive, which the game opens before the window's scene is built.
    [Theory]
    [InlineData("PopupChestOpen", "Cards/Card/Fly/Back", "cardback.png")]
    [InlineData("PopupChestOpen", "Cards/Card/Fly/Face/Frame", "cardface.png")]
    [InlineData("UIHighlighter", "Finger", "finger.png")]
    [InlineData("FtueMatchView", "Finger", "finger.png")]
    public void A_window_shown_alone_draws_the_pictures_of_its_own_archive(string window, string path, string picture)
    {
        WindowPresentation.Present(host, window, out data);
        // The highlighter's finger moves under the object it points at: look for the part anywhere in the scene.
        var image = Engine.Scenes.SceneManager.GetActiveScene().GetRootGameObjects()
            .SelectMany(g => g.GetComponentsInChildren<Image>(true)).FirstOrDefault(i => PathOf(i.transform).EndsWith(path, StringComparison.Ordinal));
        // A part that was not found leaves image null, so this one check covers both a missing
        // part and a part without a sprite.
        Assert.True(image?.sprite is not null, $"{window}/{path} has no picture");
        // Bundle files are named in lower case, while window names are not.
        var archive = Engine.Assets.AssetArchive.Open(Path.Combine(host.Folders.ReadOnlyPath, "AssetBundles", "Android", "ui", "windows", window.ToLowerInvariant() + ".bundle"));
        // The archive is opened separately here, so the textures are compared by their pixels
        // rather than as the same object.
        Assert.Equal(archive.LoadTexture(picture).Pixels, image.sprite.texture.Pixels);
    }

    [Theory]
    [InlineData("Nothing")]
    [InlineData("popupsample")]
    public void An_unknown_window_is_refused_naming_the_presentable_ones(string name)
    {
        // Case counts here too: popupsample is refused although PopupSample can be presented.
        var e = Assert.Throws<ArgumentException>(() => WindowPresentation.Present(host, name));
        Assert.Contains($"unknown window '{name}'", e.Message, StringComparison.Ordinal);
        Assert.Contains("PopupSample, ", e.Message, StringComparison.Ordinal);
        Assert.Contains("SampleWindow", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_windows_scene_stacks_the_popup_over_the_window_and_escape_closes_it()
    {
        var scene = WindowsScene.Start(host);
        // The pattern is false for a null view as well, so the wait also covers the time before
        // the popup has been loaded.
        driver.Until("popup opened", () => scene.Popup!.View is { IsOpened: true }, 120);
        var window = scene.Window!.View!;
        var popup = scene.Popup!.View!;
        Assert.True(window.IsOpened);
        Assert.Equal((0, 10), (window.SortingOrder, popup.SortingOrder));
        Assert.Same(popup, scene.ViewManager.ActiveView);
        var blur = scene.Popup.Blur!;
        // The wait ends just above one half, so a fade that settles at 0.5 with a small rounding
        // error still passes.
        driver.Until("blur faded in", () => blur.image!.color.r < 0.51f, 120);
        var blurCanvas = blur.GetComponent<Canvas>()!;
        // Order 8 puts the blur between the window at 0 and the popup at 10, so it covers the
        // first and leaves the second sharp.
        Assert.Equal((8, true), (blurCanvas.sortingOrder, blur.image!.enabled));
        Assert.Equal(nameof(PopupSample), blur.gameObject.scene!.name);
        // The blur texture is a quarter of the screen on each side, 135 by 240.
        Assert.Equal((540 / 4, 960 / 4), (blur.BlurTexture!.Width, blur.BlurTexture.Height));

        // The presenter stops before the blur is released, so the two are waited for in turn.
        driver.Do("press Escape", () => host.Script.PressKey(KeyCode.Escape))
            .Until("popup closed", () => !scene.Popup.IsPresenting, 60)
            .Until("blur back in its pool", () => !blur.activated, 60);
        Assert.Null(scene.ViewManager.ActiveView);
        Assert.True(window.IsOpened);

        // Opening the popup again from the window's own button shows that the window takes taps
        // once more after the blur has gone, and that the blur and popup can be used a second
        // time.
        driver.Do("tap Open popup", () => Tap(window.popupButton!.gameObject))
            .Until("popup open again", () => scene.Popup!.View is { IsOpened: true }, 120);
        driver.Do("press Escape", () => host.Script.PressKey(KeyCode.Escape))
            .Until("closed again", () => !scene.Popup!.IsPresenting, 60);
    }
    [Fact]
    public void The_new_hero_popup_shows_the_heros_picture_over_its_picture_area_and_its_class_picture()
    {
        var presenter = (PopupNewHeroTestPresenter)WindowPresentation.Present(host, nameof(Halvern.Windows.PopupNewHero), out data);
        // An opened popup may not have its picture yet. Waiting for a child under imageParent
        // keeps GetChild(0) below from running on an empty parent.
        driver.Until("popup opened", () => presenter.Popup is { IsOpened: true } popup && popup.imageParent!.childCount > 0, 600);
        var popup = presenter.Popup!;

        var picture = popup.imageParent!.GetChild(0).GetComponent<Image>()!;
        Assert.NotNull(picture.sprite);
        // The picture and its area are both converted to screen space, so their sizes can be
        // compared whatever scale their parents have. Only width and height are checked, each to
        // at least 95%.
        var area = RectTransformUtility.RectToScreenSpace((RectTransform)popup.imageParent, null);
        var shown = RectTransformUtility.RectToScreenSpace(picture.rectTransform, null);
        Assert.True(shown.width > area.width * 0.95f && shown.height > area.height * 0.95f, $"the picture {shown} fills its area {area}");
        Assert.NotNull(popup.classImage!.sprite);
    }

    [Fact]
    public void The_promotion_shown_alone_reveals_its_hero_with_the_heros_picture()
    {
        var presenter = (FakePresenter<Halvern.Windows.PopupPromotion>)WindowPresentation.Present(host, nameof(Halvern.Windows.PopupPromotion), out data);
        var popup = presenter.View!;
        // The count is tested first, because reading the first hero widget of an empty list would
        // throw.
        driver.Until("a hero revealed with its picture", () => popup.HeroWidgets.Count > 0 && popup.HeroWidgets[0].imageParent!.childCount > 0, 600);

        var picture = popup.HeroWidgets[0].imageParent!.GetChild(0).GetComponentInChildren<Image>()!;
        Assert.NotNull(picture.sprite);
        // A sprite can be set and still hold the engine's placeholder texture, so a null check
        // alone would not prove that the hero's picture was found.
        Assert.NotSame(Engine.Rendering.MissingPicture.Texture, picture.sprite!.texture);
    }
}
