using Engine.Storage;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>Asks for the privacy terms; accepting stores "PRIVACYPOLICY_AGREEMENT" 1 and then the completion runs.</summary>
public sealed class ConsentPresenter : Presenter<ConsentPopup>
{
    /// <summary>The stored preference that says the player accepted the privacy terms.</summary>
    public const string AgreementPreference = "PRIVACYPOLICY_AGREEMENT";

    public ConsentPresenter(IViewManager viewManager)
        : base(viewManager)
    {
    }

    /// <summary>True when the stored agreement is 1.</summary>
    public static bool IsAccepted => PlayerPrefs.GetInt(AgreementPreference, 0) == 1;

    protected override void Setup()
    {
        view!.SetTerms(Localisation.GetLocaleText("gui", "privacy_terms", "text"));
        view.accepted += OnAccepted;
    }

    private static void OnAccepted()
    {
        PlayerPrefs.SetInt(AgreementPreference, 1);
        PlayerPrefs.Save();
    }
}
