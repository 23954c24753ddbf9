namespace Halvern.Windows;

/// <summary>The deck's card views; here only the states a card face is drawn in.</summary>
public static partial class CardView
{
    /// <summary>How a card shows in the deck: owned, newly found, unlocked but not owned, or still locked.</summary>
    public enum CardState
    {
        Possesed = 0,
        New = 1,
        Unlocked = 2,
        Locked = 3,
    }
}
