using Halvern.UI.Lobby;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>The secure-account prompt; its finish callback runs when it closes.</summary>
public sealed class SecureAccountPresenter : NoticePresenter
{
    public SecureAccountPresenter(IViewManager viewManager)
        : base(viewManager, "Secure your account", Localisation.GetLocaleText("gui", "secure_account", "text"))
    {
    }
}
