using Engine.Inputs;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;

namespace Halvern.UI.Season;

/// <summary>The popup of a promotion into a season league, with its division. A tap during its opening cuts it short.</summary>
public sealed class PopupSeasonPromotion : PopupSeason
{
    public Text? divisionName;

    public string DivisionNameId
    {
        set
        {
            if (divisionName is not null)
            {
                divisionName.text = Localisation.GetLocaleText("item", value, "text");
            }
        }
    }

    protected override BaseViewState GetOpeningState() => new Opening();

    /// <summary>
    /// The opening, taking input from its start (the base opening takes none): a press of the primary pointer button
    /// or the back key moves on to the opened state at once.
    /// </summary>
    public sealed class Opening : OpeningState<PopupSeasonPromotion>
    {
        public override void begin()
        {
            base.begin();
            if (_machine.currentState == this)
            {
                _context.Interactable = true;
            }
        }

        public override void reason()
        {
            base.reason();
            if (_machine.currentState == this && Input.GetMouseButtonDown(0))
            {
                back();
            }
        }

        public override void back()
        {
            if (_machine.currentState == this)
            {
                _machine.next();
            }
        }
    }
}
