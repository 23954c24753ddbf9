using System.Globalization;
using System.Text;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;
using Services.Backend;

namespace Halvern.Account;

/// <summary>An error popup: a failure turned into a readable, localised text.</summary>
public sealed class ExceptionPresenter : Presenter<PopupMessage, Exception?>
{
    public ExceptionPresenter(IViewManager viewManager, Exception? failure)
        : base(viewManager, failure)
    {
    }

    /// <summary>The failure of the next presentation, and of this one when the window is loaded.</summary>
    public void SetException(Exception? failure)
    {
        model = failure;
        if (view is not null)
        {
            view.Message = FormatException(model);
        }
    }

    protected override void Setup() => view!.Message = FormatException(model);

    /// <summary>
    /// The text of a failure: back-end failures by the text of their code when the "gui" table has one, others by
    /// their message and a line break; aggregates by their direct inner failures in order. A text starting with
    /// "Exception" (a failure that says nothing) becomes the localised "UNKNOWN_ERROR".
    /// </summary>
    public static string FormatException(Exception? failure)
    {
        if (failure is null)
        {
            return string.Empty;
        }
        var text = failure is AggregateException aggregate ? AggregateText(aggregate, string.Empty) : SingleText(failure, string.Empty);
        return text.StartsWith("Exception", StringComparison.Ordinal) ? Localisation.GetLocaleText("gui", "UNKNOWN_ERROR", "text") : text;
    }

    private static string SingleText(Exception failure, string accumulated)
    {
        if (failure.GetType() == typeof(FirebaseException))
        {
            var id = "FIREBASE_EXCEPTION_" + ((FirebaseException)failure).ErrorCode.ToString(CultureInfo.InvariantCulture);
            var localised = Localisation.GetLocaleText("gui", id, "text");
            if (localised != id)
            {
                return localised;
            }
        }
        return accumulated + failure.Message + "\n";
    }

    private static string AggregateText(AggregateException aggregate, string accumulated)
    {
        var text = new StringBuilder(accumulated);
        foreach (var inner in aggregate.InnerExceptions)
        {
            text.Append(SingleText(inner, string.Empty));
        }
        return text.ToString();
    }
}
