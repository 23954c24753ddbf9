namespace Halvern.Offline.State;

/// <summary>One deck: nine collection slots, <see cref="PlayerState.EmptySlot"/> where no card stands.</summary>
public sealed class DeckState
{
    public uint[] Slots { get; set; } = Enumerable.Repeat(PlayerState.EmptySlot, PlayerState.DeckSize).ToArray();
}
