using System.Numerics;
using Engine.Platform;
using Halvern.Economy;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.StaticData.Extractor;
using Halvern.Windows;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="PopupTooltipStats"/> alone with the details the card info gives for the Cog Foundry's spawned
/// Coglings, pointing at a spot in the middle of the screen.
/// </summary>
public sealed class PopupTooltipStatsTestPresenter(SampleData data) : FakePresenter<PopupTooltipStats>
{
    /// <summary>The Cog Foundry, whose spawned units have stats of their own.</summary>
    public const ulong Card = 713;

    public static readonly Vector2 Target = new(0.5f, 0.55f);

    private readonly SampleData data = data;

    /// <summary>The stat whose details are shown; null when the sample data has no such card.</summary>
    public CardStat? Shown { get; private set; }

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        data.LogInSamplePlayer();
        if (Registry.Cards.Count == 0)
        {
            Registry.Init();
        }
        var card = Registry.GetEntityComponent<GCard>(Card);
        var description = new Halvern.Content.CardDescription { stats = ["SpawnUnit"] };
        Shown = card is null ? null : CardStatsExtractorFactory.GetStats(card, description).FirstOrDefault(s => s.substats.Count > 0);
        foreach (var stat in Shown?.substats ?? [])
        {
            // The names the card info takes from the stats map, whose entries are named by this rule.
            stat.nameLocId = stat.statId + "_name";
        }
        view.UnitName = Shown is null ? "(no sample stat)" : CardStatWidget.StatText(Shown.substatName);
        view.SetStats(Shown?.substats, Shown?.subrarity ?? 0, 2, 3);
        view.Position = new Vector2(Screen.width * Target.X, Screen.height * Target.Y);
    }
}
