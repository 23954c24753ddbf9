using Engine.Core;
using Halvern.Account;
using Halvern.Content;
using Halvern.Tutorial;

namespace Halvern.Manager.States;

/// <summary>
/// The "tutorial" state: loads the first battle behind the loading screen with the "Match" music looping, sets up its
/// manager, and hands a resolved sign-in identity to the restore flow.
/// </summary>
public class TutorialState : PluginState
{
    private readonly LoadingScreenCover cover = new();
    private TutorialLoadingPresenter? loader;
    private RestoreFlow? restoreFlow;
    private TutorialManager? tutorialManager;

    public override string Name => "tutorial";

    /// <summary>The first battle's manager once loaded (tests).</summary>
    internal TutorialManager? Manager => tutorialManager;

    internal RestoreFlow? Restore => restoreFlow;

    public override void begin()
    {
        base.begin();
        // The first battle needs the battlefield's archives: their worker starts now at the latest.
        _ = Match.BattlefieldArchives.Default;
        var init = _context.gameInitialization!;
        cover.Request(init.viewManager);
        loader = new TutorialLoadingPresenter(init.viewManager, init.assetLoader);
        loader.Present(OnLoaded);
        new BundleMusicPlayer(init.musicManager).PlayMusicLoop("Match", fade: false);
    }

    public override void end()
    {
        cover.Cover();
        // The battle's scene goes with the phase: its camera would draw the arena under every later screen, and its
        // director gives its windows back when destroyed.
        loader?.UnloadScene();
        loader?.Dispose();
        loader = null;
        AccountManager.onSocialIdentityResolved -= OnSocialIdentityResolved;
        restoreFlow?.Dispose();
        restoreFlow = null;
        base.end();
    }

    private void OnLoaded()
    {
        if (!active)
        {
            return;
        }
        tutorialManager = GameObject.FindObjectOfType<TutorialManager>();
        tutorialManager?.Setup(_context.gameInitialization!.viewManager);
        if (AccountManager.SocialIdentityProfil is not null)
        {
            OnSocialIdentityResolved();
        }
        AccountManager.onSocialIdentityResolved += OnSocialIdentityResolved;
    }

    private void OnSocialIdentityResolved()
    {
        if (EngineObject.IsAlive(tutorialManager))
        {
            tutorialManager!.enabled = false;
        }
        restoreFlow ??= new RestoreFlow(_context.gameInitialization!.viewManager, showErrors: false);
        restoreFlow.IsInitiateFromRestore = true;
        restoreFlow.Service = AccountManager.SocialService;
        restoreFlow.Execute(null, _ =>
        {
            if (EngineObject.IsAlive(tutorialManager))
            {
                tutorialManager!.enabled = true;
            }
        });
    }
}
