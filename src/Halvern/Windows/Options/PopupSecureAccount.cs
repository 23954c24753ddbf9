using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>Linking the account to a sign-in service, or leaving it unsecured; the Game Center link is hidden on this platform.</summary>
public sealed class PopupSecureAccount : View
{
    public Action? onLinkGPGS;
    public Action? onLinkFacebook;
    public Action? onLinkGoogle;
    public Action? onLinkGameCenter;
    public Action? onUnsecure;
    public Button? gpgsButton;
    public Button? facebookButton;
    public Button? googleButton;
    public Button? gameCenterButton;
    public Button? unsecureButton;

    protected override void Awake()
    {
        base.Awake();
        gpgsButton?.onClick.AddListener(() => onLinkGPGS?.Invoke());
        facebookButton?.onClick.AddListener(() => onLinkFacebook?.Invoke());
        googleButton?.onClick.AddListener(() => onLinkGoogle?.Invoke());
        gameCenterButton?.onClick.AddListener(() => onLinkGameCenter?.Invoke());
        unsecureButton?.onClick.AddListener(() => onUnsecure?.Invoke());
        gameCenterButton?.gameObject.SetActive(false);
    }
}
