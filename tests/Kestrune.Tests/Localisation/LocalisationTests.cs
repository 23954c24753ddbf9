/*
 * Checks the static Localisation class from loading a language to showing its texts. Tests ship
 * small XML tables as archives in an ArchiveWorld, start a load through Init or ChangeLanguage,
 * and drive the returned operation to its end with Run. They then read the lookups, the current
 * language, the labels and the number of change events. Failed, overlapping and repeated loads are
 * covered, as are the HTTP factory and the tables in the content folder.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Text;
using Kestrune.AssetBundles;
using Kestrune.Loading;
using Kestrune.Localisation;
using Kestrune.Tests.AssetBundles;
using TestSupport;
using Loc = Kestrune.Localisation.Localisation;

namespace Kestrune.Tests.Localisation;

public sealed class LocalisationTests : IDisposable
{
    private readonly ArchiveWorld world = new();
    private int changes;

    /// <summary>
    /// Subscribing before a test calls Init makes the first load count as a change too.
    /// </summary>
    public LocalisationTests()
    {
        Loc.OnLanguageChange += () => changes++;
    }

    public void Dispose()
    {
        world.Dispose();
    }

    private static string Table(string ok) => $"<localize><table name=\"gui\"><row id=\"ok\" text=\"{ok}\" /></table></localize>";

    private AssetBundleManager Loader() => new(world.Catalogue());

    /// <summary>
    /// The archive name is the prefix passed to XmlLocalizerFactory plus the language in lower
    /// case, and the file inside carries the same language name. Both must match for the load to
    /// find its table.
    /// </summary>
    private void Ship(string language, string xml) => world.Ship("localisation/" + language, ArchiveBytes.OfTexts((language + ".xml", xml)));

    /// <summary>
    /// ChangeLanguage answers null when there is nothing to load, so a null here means that an
    /// expected load never started. Success is not checked, which lets tests of failing loads use
    /// this as well.
    /// </summary>
    private void Run(ILoadingOperation? op)
    {
        Assert.NotNull(op);
        world.Finish(op);
    }

    [Fact]
    public void InitMakesTheLanguageCurrentAtOnceAndLooksUpAfterItsLoad()
    {
        Ship("english", Table("OK"));
        var op = Loc.Init(SystemLanguage.English, new XmlLocalizerFactory(Loader(), "localisation/"));

        // Init sets the language before its load has finished. Until the table arrives a lookup
        // falls back to the row id, here "ok" in lower case, and asking for the same language
        // again starts no second load.
        Assert.Equal(SystemLanguage.English, Loc.currentLanguage);
        Assert.Equal("ok", Loc.GetLocaleText("gui", "ok", "text"));
        Assert.Null(Loc.ChangeLanguage(SystemLanguage.English));
        Run(op);

        Assert.Equal("OK", Loc.GetLocaleText("gui", "ok", "text"));
        Assert.Equal(1, changes);
        Assert.Null(Loc.ChangeLanguage(SystemLanguage.English));
        Assert.Equal(1, changes);
    }

    [Fact]
    public void SwitchingLanguageReplacesTheTablesAndRaisesTheEvent()
    {
        Ship("english", Table("OK"));
        Ship("german", Table("Gut"));
        Run(Loc.Init(SystemLanguage.English, new XmlLocalizerFactory(Loader(), "localisation/")));

        var change = Loc.ChangeLanguage(SystemLanguage.German);
        // Unlike Init, a switch keeps the old language current until the new tables are in.
        Assert.Equal(SystemLanguage.English, Loc.currentLanguage);
        Run(change);

        Assert.Equal(SystemLanguage.German, Loc.currentLanguage);
        Assert.Equal("Gut", Loc.GetLocaleText("gui", "ok", "text"));
        // One event comes from the first load and one from the switch.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Numbers_are_written_as_the_installed_language_writes_them()
    {
        Ship("english", Table("OK"));
        Ship("german", Table("Gut"));
        var counter = new GameObject("counter", rectTransform: true).AddComponent<Engine.UI.Text>();
        Run(Loc.Init(SystemLanguage.English, new XmlLocalizerFactory(Loader(), "localisation/")));
        counter.SetText(6180);
        Assert.Equal("6,180", counter.text);

        var change = Loc.ChangeLanguage(SystemLanguage.German);
        // German has been asked for but not installed, so numbers keep the English comma until the
        // load is done.
        Assert.Equal("6,180", DisplayNumbers.Grouped(6180));
        Run(change);
        // Sets a new value after the switch; the test makes no claim about a text that was already
        // on display.
        counter.SetText(6181);

        Assert.Equal("6.181", counter.text);
        Assert.Equal("6.180", DisplayNumbers.Grouped(6180));
    }

    [Fact]
    public void AFailedLoadKeepsThePreviousTablesIsReportedAndIsTriedAgain()
    {
        Ship("english", Table("OK"));
        Run(Loc.Init(SystemLanguage.English, new XmlLocalizerFactory(Loader(), "localisation/")));
        var reported = new List<Exception>();
        // The hook is static, so the finally block has to clear it even if the load throws, or
        // later tests would report into this list.
        Kestrune.Debugging.DebugLogger.onException = reported.Add;

        try
        {
            // No French archive was shipped, so this load ends in a failure.
            Run(Loc.ChangeLanguage(SystemLanguage.French));
        }
        finally
        {
            Kestrune.Debugging.DebugLogger.onException = null;
        }

        Assert.Contains("localisation/french", Assert.Single(reported).Message);

        Assert.Equal(SystemLanguage.English, Loc.currentLanguage);
        Assert.Equal("OK", Loc.GetLocaleText("gui", "ok", "text"));
        // A non-null operation shows that the failed language is not remembered as loaded or still
        // loading.
        Assert.NotNull(Loc.ChangeLanguage(SystemLanguage.French));
    }

    [Fact]
    public void AFailedFirstLoadCanBeRetriedAndBoundTextsFollowTheLaterSuccess()
    {
        var bytes = ArchiveBytes.OfTexts(("english.xml", Table("OK")));
        var crc = world.List("localisation/english", bytes);
        // The first request is answered with not found and later ones with the archive, so the
        // retry succeeds under the same catalogue entry.
        world.Files.PublishSequence("localisation/english", crc, n => n == 1 ? LoopbackRoute.NotFound() : LoopbackRoute.Bytes(bytes));
        var go = new GameObject("label");
        var field = go.AddComponent<TestTextField>();
        var label = go.AddComponent<LocalizeText>();
        label.SetId("gui", "ok");
        Assert.Equal("ok", field.text);

        Run(Loc.Init(SystemLanguage.English, new XmlLocalizerFactory(Loader(), "localisation/")));
        Assert.Null(Loc.Localizer);
        Assert.Equal("ok", field.text);

        // English is already the language asked for, but no tables were installed, so the call
        // must start a new load and not answer null. The label then changes from "ok" to "OK"
        // without another SetId.
        Run(Loc.ChangeLanguage(SystemLanguage.English));

        Assert.Equal("OK", field.text);
        Assert.Equal(SystemLanguage.English, Loc.LoadedLanguage);
    }

    [Fact]
    public void AMalformedTableFaultsNamingTheArchiveAndAsset()
    {
        // The XML breaks off before its closing tags, so the archive can be delivered but its
        // table can't be parsed.
        Ship("english", "<localize><table name=\"gui\">");
        var op = Loc.Init(SystemLanguage.English, new XmlLocalizerFactory(Loader(), "localisation/"));
        Run(op);

        Assert.True(op.IsFaulted);
        Assert.Contains("localisation/english", op.Error);
        Assert.Contains("english.xml", op.Error);
        // The event belongs to a completed installation, so a faulted load must not raise it.
        Assert.Equal(0, changes);
    }

    [Fact]
    public void ALoadAskedForEarlierNeverOverridesTheLanguageAskedForLast()
    {
        Ship("english", Table("OK"));
        Ship("german", Table("Gut"));
        Ship("french", Table("Bien"));
        Run(Loc.Init(SystemLanguage.English, new XmlLocalizerFactory(Loader(), "localisation/")));

        var german = Loc.ChangeLanguage(SystemLanguage.German)!;
        var french = Loc.ChangeLanguage(SystemLanguage.French)!;
        // The later request is finished first and the earlier one after it, the order in which
        // German could wrongly replace French.
        Run(french);
        Run(german);

        Assert.Equal(SystemLanguage.French, Loc.currentLanguage);
        Assert.Equal("Bien", Loc.GetLocaleText("gui", "ok", "text"));
    }

    [Fact]
    public void AnInactiveLabelUpdatesWhenItIsEnabledAgain()
    {
        Ship("english", Table("OK"));
        Ship("german", Table("Gut"));
        Run(Loc.Init(SystemLanguage.English, new XmlLocalizerFactory(Loader(), "localisation/")));
        var go = new GameObject("label");
        var field = go.AddComponent<TestTextField>();
        var label = go.AddComponent<LocalizeText>();
        label.SetId("gui", "ok");
        world.Host.Step();
        go.SetActive(false);

        // An inactive label is only marked dirty and keeps its old text; enabling it applies the
        // new language at once, without a frame in between.
        Run(Loc.ChangeLanguage(SystemLanguage.German));
        Assert.Equal("OK", field.text);
        Assert.True(label.IsDirty);

        go.SetActive(true);
        Assert.Equal("Gut", field.text);

        label.SetId("gui", "");
        Assert.Equal("", field.text);
    }

    [Fact]
    public void WithoutALocalizerEnumerationsAnswerTheirOwnNames()
    {
        // This test never calls Init, so there are no tables and the member's own name is the
        // answer.
        Assert.Equal("Legendary", Loc.GetLocaleEnum(XmlLocalizerTests.RarityMode.Legendary));
        Assert.Equal("Legendary", Loc.GetLocaleEnumId(XmlLocalizerTests.RarityMode.Legendary));
    }

    [Fact]
    public void TheHttpFactoryDownloadsOnceAndSplitsTheDocumentByLanguage()
    {
        world.Files.Server.Map("/localisation.xml", LoopbackRoute.Text("""
            <all>
              <table name="gui" language="English"><row id="ok" text="OK" /></table>
              <table name="gui" language="German"><row id="ok" text="Gut" /></table>
            </all>
            """));
        var factory = new HttpLocalisationFactory(world.Files.Server.Url("/localisation.xml"), world.Http);

        var german = world.Finish(factory.Create(SystemLanguage.German));
        // The document is cached by now, so this operation is done as soon as it is created and
        // needs no Finish.
        var english = factory.Create(SystemLanguage.English);
        var french = factory.Create(SystemLanguage.French);

        Assert.Equal("Gut", german.Result!.GetLocaleText("gui", "ok", "text"));
        Assert.True(english.Done);
        Assert.Equal("OK", english.Result!.GetLocaleText("gui", "ok", "text"));
        // The document has no table marked French, which gives a null result and no further
        // request.
        Assert.Null(french.Result);
        Assert.Equal(1, world.Files.Server.RequestCount("/localisation.xml"));
        factory.ClearCache();
        Assert.False(factory.HasDocuments);
    }

    [Theory]
    [InlineData("http://example.com/localisation.xml", "https")]
    [InlineData("/localisation.xml", "https")]
    [InlineData("not an address", "absolute")]
    public void TheHttpFactoryRefusesAddressesThatAreNotSecure(string address, string expected)
    {
        // A refused address yields a faulted operation, not an exception from the constructor or
        // from Create, so callers find the reason in Error.
        var op = world.Finish(new HttpLocalisationFactory(address, world.Http).Create(SystemLanguage.English));

        Assert.True(op.IsFaulted);
        Assert.Contains(expected, op.Error);
    }

    [Fact]
    public void TheShippedTablesLoadThroughTheArchives()
    {
        // File names are appended directly to this string, so it has to end with a slash.
        var data = Path.Combine(AppContext.BaseDirectory, "content", "AssetBundles", "Android") + "/";
        var included = File.ReadAllText(data + "includedBundles.txt").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var metas = AssetBundleLoadManager.DeserializeMeta(File.ReadAllText(data + "metas.json"));
        var manifest = AssetArchive.Open(data + "Android.bundle").LoadManifest();
        var catalogue = new AssetBundleLoadManager(world.Downloader(), manifest, data, BundleVariant.Sd, included, metas);

        Run(Loc.Init(SystemLanguage.German, new XmlLocalizerFactory(new AssetBundleManager(catalogue), "localisation/")));

        Assert.NotNull(Loc.Localizer);
        // A missing row or table would give back the id "ok", so any other text shows that a
        // translation was found.
        Assert.NotEqual("ok", Loc.GetLocaleText("gui", "ok", "text"));
    }
}
