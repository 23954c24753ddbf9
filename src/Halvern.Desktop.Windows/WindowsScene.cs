using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Kestrune;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The windows at work (<c>--scene windows</c>): <see cref="SampleWindow"/> full screen and <see cref="PopupSample"/>
/// stacked over it on a blurred background, through the real view manager and presenters over the built-in resources
/// loader. Escape goes to
/// the view manager, which closes the popup; the window's button opens it again.
/// </summary>
public sealed class WindowsScene
{
    public const string SceneName = "windows";

    private readonly ViewManager viewManager;
    private readonly string line;
    private PopupSamplePresenter? popup;

    private WindowsScene(ViewManager viewManager, string line)
    {
        this.viewManager = viewManager;
        this.line = line;
    }

    /// <summary>The scene's presenter of the full-screen window.</summary>
    public SampleWindowPresenter? Window { get; private set; }

    /// <summary>The presenter of the popup shown last, or null.</summary>
    public PopupSamplePresenter? Popup => popup;

    public ViewManager ViewManager => viewManager;

    public static void Build(EngineHost host) => Start(host);

    /// <summary>Builds the scene on <paramref name="host"/> and presents the window, then the popup over it.</summary>
    public static WindowsScene Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var data = SampleData.Start(host);
        host.Application.quitting += data.Dispose;
        WindowPresentation.Layouts().RegisterScenes(host);
        host.Scenes.Register(SceneName, _ => { });
        SceneManager.LoadScene(SceneName);
        FakeUtility.EnsureContent();
        BlurBackground.BlurPrefab = BlurBackgroundTemplate.Create();
        var ui = GameObject.FindObjectOfType<UIManager>()!;
        var scene = new WindowsScene(new ViewManager(new ResourcesLoader(), ui.Camera), data.SampleLine());
        ui.gameObject.AddComponent<BackKeyRouter>().viewManager = scene.viewManager;
        scene.Window = new SampleWindowPresenter(scene.viewManager, scene.line, scene.ShowPopup);
        scene.Window.Present();
        scene.ShowPopup();
        return scene;
    }

    /// <summary>Presents the popup, unless it is shown already.</summary>
    public void ShowPopup()
    {
        if (popup is { IsPresenting: true })
        {
            return;
        }
        popup?.Dispose();
        popup = new PopupSamplePresenter(viewManager, line);
        popup.Present();
    }
}
