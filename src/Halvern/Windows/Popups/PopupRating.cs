namespace Halvern.Windows;

/// <summary>The rate-the-game question: a yes/no message with a look of its own.</summary>
public sealed class PopupRating : PopupQueryMessage
{
}
