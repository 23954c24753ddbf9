using Engine.Storage;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.AssetBundles;
using Kestrune.Debugging;
using Kestrune.Loading;
using Kestrune.Localisation;
using Kestrune.Runner;
using Kestrune.UI.View;
using Services.Backend;

namespace Halvern.Account;

/// <summary>
/// The intro's loading screen: loads the localisation tables of the stored language (else the device's), the card
/// renderer and the services with their progress on the bar, asks for the privacy terms when they were not accepted,
/// and then asks the library for its login screen (a known player) or enters the tutorial (a new one). A faulted load
/// is shown in the message popup.
/// </summary>
public sealed class IntroLoadingPresenter : Presenter<LoadingScreen>
{
    /// <summary>The stored flag of a finished tutorial.</summary>
    public const string TutorialCompletedPreference = "TUTORIAL_COMPLETED";

    private readonly IAssetLoader assetLoader;
    private ServiceInitialisation? services;
    private CompoundLoader? loader;
    private MessagePresenter? message;
    private PrivacyPresenter? privacy;
    private bool finished;
    private readonly bool compliant;

    public IntroLoadingPresenter(IViewManager viewManager, IAssetLoader assetLoader)
        : base(viewManager)
    {
        this.assetLoader = assetLoader ?? throw new ArgumentNullException(nameof(assetLoader));
        // Full screen: it neither blocks other windows nor takes the back key; the screen stays for the next phase.
        shouldStack = false;
        closeOnStop = false;
        compliant = ConsentPresenter.IsAccepted;
    }

    /// <summary>The service start-up this presenter runs (tests).</summary>
    public ServiceInitialisation? Services => services;

    /// <summary>The language the player chose last, else the device's when supported, else English.</summary>
    public static SystemLanguage StoredLanguage() => Halvern.UI.Presenter.LanguagePresenter.ToLanguage(PlayerPrefsManager.DefaultLanguage);

    protected override void Setup()
    {
        view!.Progression = 0f;
        view.Text = string.Empty;
    }

    protected override void OnViewOpened()
    {
        services = new ServiceInitialisation();
        var tables = Localisation.Init(StoredLanguage(), new XmlLocalizerFactory(assetLoader, "localisation/"));
        loader = new CompoundLoader([[tables, IntroCardRenderer(), services]]);
        loader.onProgress = ShowProgress;
        CoroutineHolder.ExecuteOperation(loader, OnLoaded);
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        loader?.DisposeOperation();
        message?.Dispose();
        privacy?.Dispose();
        privacy = null;
    }

    // The intro state started the card renderer's load; its progress shows here too.
    private static ILoadingOperation IntroCardRenderer() =>
        (ILoadingOperation?)Manager.States.IntroState.cardRendererOp ?? new InstantOperation<bool>(true);

    private void ShowProgress()
    {
        if (view is not null && loader is not null)
        {
            // The intro fills the first half of the bar; the login screen goes on from there.
            view.Progression = loader.Progress * 0.5f;
        }
    }

    private void OnLoaded()
    {
        if (IsDisposed || loader is null)
        {
            return;
        }
        if (loader.IsFaulted || loader.IsCancelled)
        {
            OnFailed(loader.IsFaulted ? loader.Error : "cancelled");
            return;
        }
        ShowProgress();
        if (!IsPresenting)
        {
            return;
        }
        if (compliant)
        {
            OnComplianceAccepted();
            return;
        }
        AskConsent();
    }

    private void AskConsent()
    {
        // A new player reads the terms before the first battle: the battlefield's archives are read on a worker meanwhile.
        _ = Match.BattlefieldArchives.Default;
        privacy ??= new PrivacyPresenter(viewManager);
        privacy.Present(() =>
        {
            if (privacy?.Result == true)
            {
                OnComplianceAccepted();
                return;
            }
            Engine.Platform.Application.Quit();
            // Should the application still run, the terms are asked again.
            if (IsPresenting && !IsDisposed)
            {
                AskConsent();
            }
        });
    }

    private void OnFailed(string error)
    {
        DebugLogger.LogException(new InvalidOperationException("intro loading failed: " + error));
        var text = Localisation.GetLocaleText("gui", error, "text");
        if (message is null)
        {
            message = new MessagePresenter(viewManager, text);
        }
        else
        {
            message.SetMessage(text);
        }
        message.Present(() =>
        {
            loader?.DisposeOperation();
            loader = null;
            Engine.Platform.Application.Quit();
        });
    }

    private void OnComplianceAccepted()
    {
        if (finished || IsDisposed)
        {
            return;
        }
        finished = true;
        // Stored before anything else, so the next start asks no more.
        PlayerPrefs.SetInt(ConsentPresenter.AgreementPreference, 1);
        PlayerPrefs.Save();
        services!.ComplianceAccepted();
        Kestrune.Social.SocialPlatformManager.Init(DeploymentSettings.Current.SignInWebClientId);
        AccountManager.Init();
        if (PlayerPrefs.GetInt(TutorialCompletedPreference, 0) == 1 || FirebaseAuthentication.CurrentUser is not null)
        {
            LoginManager.EnterLoginScreen();
        }
        else
        {
            PluginManager.EnterTutorial();
        }
    }
}
