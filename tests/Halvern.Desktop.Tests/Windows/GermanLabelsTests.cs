using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Engine.UI;
using Halvern.Desktop.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>
/// The lobby's windows in German: every label that still reads as in English is a text the tables never reached (a
/// literal in a layout or a presenter), or one a change of language left alone. The windows a player has open while
/// changing the language (the lobby, the options, the language list) switch while open; the others open in German.
/// </summary>
public sealed partial class GermanLabelsTests : IDisposable
{
    // Words the same in both languages, brands, and the sample data's names.
    private static readonly HashSet<string> SameInGerman = new(StringComparer.Ordinal)
    {
        "OK", "Chat", "Google", "Facebook", "Game Center", "Play Games", "English", "Deutsch", "Français", "Español",
        "Commander", "Sample Player",
        // The unit a card spawns, named by its id where the stats map has no entry for it.
        "Cogling",
    };

    private HeadlessHost host = new();
    private StepDriver driver;
    private SampleData? data;

    public GermanLabelsTests() => driver = new StepDriver(host);

    public void Dispose()
    {
        host.Dispose();
        data?.Dispose();
    }

    [Theory]
    [InlineData("LobbyWindow", true)]
    [InlineData("PopupOptions", true)]
    [InlineData("PopupLanguage", true)]
    [InlineData("BattleDeck", true)]
    [InlineData("ShopView", true)]
    [InlineData("ShopFtueView", true)]
    [InlineData("CommunityView", true)]
    [InlineData("LeaderboardView", true)]
    [InlineData("PopupHeroSelection", false)]
    [InlineData("PopupHallOfFame", false)]
    [InlineData("PopupBuyCard", false)]
    [InlineData("PopupBuyGold", false)]
    [InlineData("PopupBuyHero", false)]
    [InlineData("PopupSpecialOffer", false)]
    [InlineData("PopupQuests", false)]
    [InlineData("StarRoadView", false)]
    [InlineData("PopupChestOpen", false)]
    [InlineData("PopupChestInfo", false)]
    [InlineData("PopupRewardSequence", false)]
    [InlineData("PopupCardInfo", false)]
    [InlineData("PopupCardUpgrade", false)]
    [InlineData("PopupNewHero", false)]
    [InlineData("PopupPrivacy", false)]
    [InlineData("PopupRestoreAccount", false)]
    [InlineData("PopupSecureAccount", false)]
    [InlineData("PopupLeagueInfo", false)]
    [InlineData("PopupLevelUp", false)]
    [InlineData("PopupPlayerProfil", false)]
    [InlineData("PopupSeasonInfo", false)]
    [InlineData("PopupSeasonEnd", false)]
    [InlineData("PopupSeasonPromotion", false)]
    [InlineData("PopupTraining", false)]
    [InlineData("PopupRewardNewCard", false)]
    [InlineData("PopupPromotion", false)]
    [InlineData("PopupFeedback", false)]
    [InlineData("PopupQueryMessage", false)]
    [InlineData("PopupRating", false)]
    [InlineData("PopupMessage", false)]
    [InlineData("PopupHint", false)]
    [InlineData("PopupReward", false)]
    [InlineData("QuestProgressView", false)]
    public void A_window_in_German_keeps_no_English_label(string window, bool switchedWhileOpen)
    {
        // An earlier game may have left its archive loader behind, long disposed: the tables come from the content folder.
        Localisation.Init(SystemLanguage.English, new SampleTexts()).Run();
        var english = Open(window, SystemLanguage.English);
        Assert.True(english.Count > 0, window + " shows no label");
        Dictionary<string, string> german;
        if (switchedWhileOpen)
        {
            Switch(SystemLanguage.German);
            driver.Wait(5);
            german = Labels();
        }
        else
        {
            host.Dispose();
            data?.Dispose();
            data = null;
            host = new HeadlessHost();
            driver = new StepDriver(host);
            // A new game starts without texts.
            Localisation.Init(SystemLanguage.English, new SampleTexts()).Run();
            german = Open(window, SystemLanguage.German);
        }

        var germanTexts = TableTexts();
        var left = new StringBuilder();
        foreach (var (path, text) in english)
        {
            german.TryGetValue(path, out var now);
            if (TextId().IsMatch(text) || (now is not null && TextId().IsMatch(now)))
            {
                left.Append("  ").Append(path).Append(": the text id \"").Append(TextId().IsMatch(text) ? text : now).Append("\"\n");
            }
            else if (now == text && !SameInBoth(text) && !germanTexts.Contains(text))
            {
                left.Append("  ").Append(path).Append(": \"").Append(text).Append("\"\n");
            }
        }
        Assert.True(left.Length == 0, $"{window} in German still reads in English:\n{left}");
    }

    private Dictionary<string, string> Open(string window, SystemLanguage language)
    {
        Switch(language);
        WindowPresentation.Present(host, window, out data);
        // Some windows stay opening until a tap (the new card, the promotion): shown is enough.
        driver.Until(window + " shown", () => GameObject.FindObjectsOfType<View>().Any(v => v.gameObject.name == window && (v.IsOpened || v.IsOpening)), 240);
        driver.Wait(30);
        return Labels();
    }

    private static void Switch(SystemLanguage language)
    {
        Localisation.ChangeLanguage(language)?.Run();
        Assert.Equal(language, Localisation.LoadedLanguage);
    }

    /// <summary>Every text of the installed tables: a label showing one of them came from the tables.</summary>
    private static HashSet<string> TableTexts()
    {
        var texts = new HashSet<string>(StringComparer.Ordinal);
        var tables = Assert.IsType<XmlLocalizer>(Localisation.Localizer);
        foreach (var name in tables.TableNames)
        {
            foreach (var row in tables.GetTable(name)!.ids.Values)
            {
                texts.UnionWith(row.elements.Values);
            }
        }
        return texts;
    }

    /// <summary>Texts without words (numbers, signs, times such as "3h 20min"), single letters, and the words on the list.</summary>
    private static bool SameInBoth(string text)
    {
        var plain = Markup().Replace(text, string.Empty).Trim();
        if (SameInGerman.Contains(plain) || SampleName().IsMatch(plain))
        {
            return true;
        }
        var words = plain.Split([' ', '/', ':', '-', '(', ')', '+', '%', ',', '.'], StringSplitOptions.RemoveEmptyEntries);
        return words.All(w => w.Length == 1 || !w.Any(char.IsLetter) || Amount().IsMatch(w));
    }

    /// <summary>The text of every shown label of the scene, by its place in the hierarchy.</summary>
    private static Dictionary<string, string> Labels()
    {
        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var text in GameObject.FindObjectsOfType<Text>())
        {
            if (!text.gameObject.activeInHierarchy || string.IsNullOrWhiteSpace(text.text))
            {
                continue;
            }
            var path = Path(text.transform);
            var key = path;
            for (var n = 2; labels.ContainsKey(key); n++)
            {
                key = path + "#" + n;
            }
            labels[key] = text.text;
        }
        return labels;
    }

    private static string Path(Transform transform)
    {
        var parts = new List<string>();
        for (var t = transform; t is not null; t = t.parent)
        {
            parts.Add(t.gameObject.name);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Markup();

    // A number with a unit of time or an amount sign: "12d", "3h", "20min", "35s", "x10".
    [GeneratedRegex("^(x?[0-9]+(d|h|m|min|s)?)$")]
    private static partial Regex Amount();

    [GeneratedRegex("^(Player|Champion) [0-9]+$")]
    private static partial Regex SampleName();

    // What a look-up answers when the tables lack the row: the id itself.
    [GeneratedRegex("^[a-z][a-z0-9]*(_[a-z0-9]+)+$")]
    private static partial Regex TextId();
}
