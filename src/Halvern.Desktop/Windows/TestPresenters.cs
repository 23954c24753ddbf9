/*
 * Ties each window type to a callback that registers its test presenter with FakeUtility.
 * RegisterAll walks the table once and hands every row the same SampleData, while ViewTypes
 * exposes only the type column of that table. Registration passes a factory, so a presenter object
 * comes into being only when that factory is invoked.
 */
using Halvern.Tutorial;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The one table of test presenters, by window type: every window with a layout can be shown alone with
/// <c>--present NAME</c>. A new window adds its row here; a test checks that every layout has one.
/// </summary>
public static class TestPresenters
{
    /// <summary>
    /// A row names its window type twice, as the key and as the type argument of RegisterPresenter.
    /// The compiler does not compare the two, so a row copied for a new window needs both changed,
    /// or ViewTypes will list one window while another is registered. Rows that discard their
    /// argument belong to presenters whose constructors take no sample data; the others capture it
    /// in the factory.
    /// </summary>
    private static readonly (Type ViewType, Action<SampleData> Register)[] Table =
    [
        (typeof(SampleWindow), data => FakeUtility.RegisterPresenter<SampleWindow>(() => new SampleWindowTestPresenter(data))),
        (typeof(PopupSample), data => FakeUtility.RegisterPresenter<PopupSample>(() => new PopupSampleTestPresenter(data))),
        (typeof(LoadingScreen), data => FakeUtility.RegisterPresenter<LoadingScreen>(() => new LoadingScreenTestPresenter(data))),
        (typeof(MessagePopup), data => FakeUtility.RegisterPresenter<MessagePopup>(() => new MessagePopupTestPresenter(data))),
        (typeof(ConsentPopup), data => FakeUtility.RegisterPresenter<ConsentPopup>(() => new ConsentPopupTestPresenter(data))),
        (typeof(TutorialPlaceholder), data => FakeUtility.RegisterPresenter<TutorialPlaceholder>(() => new TutorialPlaceholderTestPresenter(data))),
        (typeof(Halvern.Lobby.LobbyWindow), data => FakeUtility.RegisterPresenter<Halvern.Lobby.LobbyWindow>(() => new LobbyWindowTestPresenter(data))),
        (typeof(Halvern.MatchUi.MatchCountdownWindow), _ => FakeUtility.RegisterPresenter<Halvern.MatchUi.MatchCountdownWindow>(() => new MatchCountdownWindowTestPresenter())),
        (typeof(Halvern.UI.Match.MatchWindow), data => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchWindow>(() => new MatchWindowTestPresenter(data))),
        (typeof(Halvern.UI.Match.MatchResultWindow), _ => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchResultWindow>(() => new MatchResultWindowTestPresenter())),
        (typeof(Halvern.UI.Match.MatchUnitsView), _ => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchUnitsView>(() => new MatchUnitsViewTestPresenter())),
        (typeof(Halvern.UI.Match.MatchChatWindow), _ => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchChatWindow>(() => new MatchChatWindowTestPresenter())),
        (typeof(PopupCardInfo), data => FakeUtility.RegisterPresenter<PopupCardInfo>(() => new PopupCardInfoTestPresenter(data))),
        (typeof(WidgetSampleWindow), data => FakeUtility.RegisterPresenter<WidgetSampleWindow>(() => new WidgetSampleTestPresenter(data))),
        (typeof(NetworkInfo), _ => FakeUtility.RegisterPresenter<NetworkInfo>(() => new NetworkInfoTestPresenter())),
        (typeof(PopupTooltipText), _ => FakeUtility.RegisterPresenter<PopupTooltipText>(() => new PopupTooltipTextTestPresenter())),
        (typeof(PopupTooltipDeck), _ => FakeUtility.RegisterPresenter<PopupTooltipDeck>(() => new PopupTooltipDeckTestPresenter())),
        (typeof(PopupName), data => FakeUtility.RegisterPresenter<PopupName>(() => new PopupNameTestPresenter(data))),
    ];

    /// <summary>The window types that have a test presenter.</summary>
    public static IEnumerable<Type> ViewTypes => Table.Select(row => row.ViewType);

    /// <summary>Registers every test presenter with the harness of the running host.</summary>
    public static void RegisterAll(SampleData data)
    {
        // Checked before the loop, so a null argument registers nothing instead of leaving
        // factories that would fail later.
        ArgumentNullException.ThrowIfNull(data);
        // Rows are registered in table order, and an exception from one row stops the rows after
        // it.
        foreach (var row in Table)
        {
            row.Register(data);
        }
    }
}
