using System.Numerics;
using Engine.Core;
using Halvern.Meta;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>Presents the reveal of a card the player gets for the first time, over a blurred screen.</summary>
public sealed class NewCardPresenter : BlurPresenter<PopupRewardNewCard>
{
    private readonly ulong cardId;
    private readonly Vector2 sourcePos;

    public NewCardPresenter(IViewManager viewManager, Vector2 sourcePos, ulong cardId)
        : base(viewManager)
    {
        this.sourcePos = sourcePos;
        this.cardId = cardId;
    }

    public ulong CardId => cardId;

    /// <summary>
    /// The flip handler the chest-opening presenters share: a card not owned when the table was set up (neither gold
    /// nor gems) pauses the table and is revealed; the table goes on when the reveal ends.
    /// </summary>
    internal static void RevealIfNew<T>(Presenter<T> owner, IViewManager viewManager, PopupChestOpen? table, MetaCardsData? ownedBefore, ulong cardId, ref NewCardPresenter? current)
        where T : View
    {
        if (table is null || cardId == StaticData.StaticData.GoldId() || cardId == StaticData.StaticData.GemsId() || ownedBefore?.FindCardByID(cardId) is not null)
        {
            return;
        }
        table.enabled = false;
        table.Interactable = false;
        var reveal = new NewCardPresenter(viewManager, table.GetWidgetScreenPos(cardId), cardId);
        reveal.Present(() =>
        {
            if (owner.IsPresenting && EngineObject.IsAlive(table))
            {
                table.enabled = true;
                table.Interactable = true;
            }
        });
        current?.Dispose();
        current = reveal;
    }

    protected override void Setup()
    {
        view!.CardId = cardId;
        view.SourcePos = sourcePos;
    }
}
