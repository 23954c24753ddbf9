/*
 * Turns a tap on a service's button into the matching callback. Awake attaches the listeners, so
 * the buttons must be set by then. A restore tap leaves the window open; closing it is up to the
 * code behind the callback or to closeButton.
 */
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>Restoring an account from a sign-in service: one button per service.</summary>
public sealed class PopupRestoreAccount : View
{
    public Action? onRestoreGameCenter;
    public Action? onRestoreFacebook;
    public Action? onRestoreGPGS;
    public Action? onRestoreGPGSOld;
    public Action? onRestoreGoogle;
    public Button? gameCenterButton;
    public Button? facebookButton;
    public Button? gpgsButton;
    public Button? gpgsOldButton;
    public Button? googleButton;
    public Button? closeButton;

    protected override void Awake()
    {
        base.Awake();
        // The callback is looked up at tap time, so it may be assigned after Awake.
        gameCenterButton?.onClick.AddListener(() => onRestoreGameCenter?.Invoke());
        facebookButton?.onClick.AddListener(() => onRestoreFacebook?.Invoke());
        gpgsButton?.onClick.AddListener(() => onRestoreGPGS?.Invoke());
        gpgsOldButton?.onClick.AddListener(() => onRestoreGPGSOld?.Invoke());
        googleButton?.onClick.AddListener(() => onRestoreGoogle?.Invoke());
        closeButton?.onClick.AddListener(Close);
    }
}
