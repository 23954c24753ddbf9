using Engine.Core;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Account;

/// <summary>
/// The platform's alert dialog on the desktop: a small modal above every window with a title, a message and two
/// buttons. Tests answer it through <see cref="Answer"/>; every question asked is kept in <see cref="Shown"/>.
/// </summary>
public static class NativeAlertDialog
{
    /// <summary>Above every window and its blur.</summary>
    public const int SortingOrder = 32000;

    /// <summary>Answers a question at once instead of showing it (tests): true for OK, false for cancel, null to show it.</summary>
    public static Func<AlertRequest, bool?>? Answer { get => State.answer; set => State.answer = value; }

    /// <summary>Every question asked, in order.</summary>
    public static IReadOnlyList<AlertRequest> Shown => State.shown;

    /// <summary>The open dialog, or null.</summary>
    public static GameObject? Current => State.current;

    private static NativeAlertDialogState State => GameState.Current.Alerts;

    /// <summary>Asks <paramref name="request"/>; <paramref name="onResult"/> hears true for OK, false for cancel.</summary>
    public static void Show(AlertRequest request, Action<bool>? onResult)
    {
        ArgumentNullException.ThrowIfNull(request);
        var state = State;
        state.shown.Add(request);
        if (state.answer?.Invoke(request) is { } answer)
        {
            onResult?.Invoke(answer);
            return;
        }
        if (state.current is { } open && EngineObject.IsAlive(open))
        {
            EngineObject.Destroy(open);
        }
        var root = new GameObject("NativeAlertDialog", rectTransform: true) { layer = WindowRoot.UILayer };
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        Panel(root.transform, "Shade", WindowParts.Shade, 0f, 0f, 1f, 1f);
        var panel = UiSkin.Apply(Panel(root.transform, "Panel", PanelFill, 0.12f, 0.38f, 0.88f, 0.62f), UiSkin.Panel);
        Label(panel.transform, "Title", request.Title, 44, Ink, 0.05f, 0.7f, 0.95f, 0.95f);
        Label(panel.transform, "Message", request.Message, 34, Ink, 0.05f, 0.35f, 0.95f, 0.7f);
        var ok = Button(panel.transform, "Ok", request.Ok, Accept, 0.52f, 0.06f, 0.95f, 0.3f);
        var cancel = Button(panel.transform, "Cancel", request.Cancel, WindowParts.Close, 0.05f, 0.06f, 0.48f, 0.3f);
        state.current = root;
        ok.onClick.AddListener(() => Finish(root, onResult, true));
        cancel.onClick.AddListener(() => Finish(root, onResult, false));
    }

    private static void Finish(GameObject root, Action<bool>? onResult, bool result)
    {
        if (!EngineObject.IsAlive(root))
        {
            return;
        }
        EngineObject.Destroy(root);
        if (ReferenceEquals(State.current, root))
        {
            State.current = null;
        }
        onResult?.Invoke(result);
    }
}
