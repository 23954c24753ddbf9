/*
 * Runs the start-up as an iterator that Update advances by one step per call, creating it on the
 * first. Main looks up the scene's managers, drives the archive start-up to its end and only then
 * builds the objects that need its result. The first failure goes through ReportError, which
 * stores the text and ends the operation; the faulted state is derived from that text alone.
 * Accessors throw through NotReady until their value exists.
 */
using System.Collections;
using Engine.Core;
using Engine.Storage;
using Kestrune.AssetBundles;
using Kestrune.Audio;
using Kestrune.Loading;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Manager;

/// <summary>
/// The client's start-up: finds the first scene's sound, music and UI managers, prepares the archives, then creates
/// the background downloader and the view manager. One step per update; faulted with the first problem.
/// </summary>
public sealed class GameInitialization : LoadingOperation<IAssetLoader>, IGameInitialization
{
    private readonly Func<BundleInitialisation> createBundles;
    private IEnumerator? main;
    private string error = string.Empty;
    private float progress;
    private IAssetLoader? loader;
    private SoundManager? sound;
    private MusicManager? music;
    private BackgroundDownloader? downloader;
    private UIManager? ui;
    private ViewManager? views;

    public GameInitialization()
        : this(static () => new BundleInitialisation(DataFolders.Current))
    {
    }

    /// <param name="createBundles">Makes the archive start-up (tests pass one over their own folders).</param>
    public GameInitialization(Func<BundleInitialisation> createBundles) =>
        this.createBundles = createBundles ?? throw new ArgumentNullException(nameof(createBundles));

    public IAssetLoader assetLoader => loader ?? throw NotReady(nameof(assetLoader));

    public UIManager uiManager => ui ?? throw NotReady(nameof(uiManager));

    public IViewManager viewManager => views ?? throw NotReady(nameof(viewManager));

    public SoundManager soundManager => sound ?? throw NotReady(nameof(soundManager));

    public MusicManager musicManager => music ?? throw NotReady(nameof(musicManager));

    public BackgroundDownloader backgroundDownloader => downloader ?? throw NotReady(nameof(backgroundDownloader));

    /// <summary>The archive start-up, once created (tests).</summary>
    public BundleInitialisation? Bundles { get; private set; }

    public override float Progress => progress;

    public override bool IsFaulted => error.Length != 0;

    public override string Error => error;

    /// <summary>
    /// Throws until the archives are ready, and after a fault too, so check IsFaulted before
    /// reading it.
    /// </summary>
    public override IAssetLoader Result => assetLoader;

    protected override void Update()
    {
        // Calling Main only makes the iterator; its body first runs in the MoveNext below.
        main ??= Main();
        // On a fault ReportError has already set Done; this covers Main running to its normal end.
        if (!main.MoveNext() && !Done)
        {
            Done = true;
        }
    }

    private IEnumerator Main()
    {
        progress = 0f;
        sound = GameObject.FindObjectOfType<SoundManager>();
        if (sound is null)
        {
            ReportError("No Sound Manager");
            yield break;
        }
        music = GameObject.FindObjectOfType<MusicManager>();
        if (music is null)
        {
            ReportError("No Music Manager");
            yield break;
        }
        ui = GameObject.FindObjectOfType<UIManager>();
        if (ui is null)
        {
            ReportError("No UIManager");
            yield break;
        }
        var bundles = createBundles();
        Bundles = bundles;
        // Each archive step yields once, which spreads the work over updates and keeps the
        // progress current.
        while (bundles.MoveNext())
        {
            progress = bundles.Progress;
            yield return null;
        }
        progress = 1f;
        // The loop ends on success and failure alike, so the fault is checked before the results
        // are used.
        if (bundles.IsFaulted)
        {
            ReportError(bundles.Error);
            yield break;
        }
        // Nothing yields from here on, so the downloader, loader and view manager all appear
        // within one update.
        ContentTemplates.Install(bundles.bundleLoader!);
        // Not started here: the intro starts the downloads when it ends.
        downloader = new BackgroundDownloader(bundles.bundleLoader!, bundles.distantBundles);
        loader = bundles.Result;
        views = new ViewManager(loader, ui.Camera);
    }

    private void ReportError(string text)
    {
        // An empty text would leave IsFaulted false although Done is true, hence the substitute.
        error = string.IsNullOrEmpty(text) ? "Unknown" : text;
        Done = true;
    }

    /// <summary>
    /// After a failed UI lookup, reading viewManager gives "start-up has not finished (No
    /// UIManager): no viewManager".
    /// </summary>
    private InvalidOperationException NotReady(string member) =>
        new($"start-up has not finished{(error.Length == 0 ? string.Empty : " (" + error + ")")}: no {member}");
}
