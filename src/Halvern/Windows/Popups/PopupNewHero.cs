/*
 * Shows a new hero through setters that pass text ids, a class sprite and a picture object to the
 * window's controls. A setter whose control is null does nothing, so a value set before its
 * control exists is lost. While the window opens, the nested Opening state runs; it accepts a tap
 * and moves the state machine on.
 */
using Engine.Core;
using Engine.Inputs;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The announcement of a new hero: its picture, name, class and quote. A tap skips the rest of its opening.</summary>
public sealed class PopupNewHero : View
{
    public LocalizeText? heroName;
    public LocalizeText? heroClass;
    public LocalizeText? heroQuote;
    public Transform? imageParent;
    public Image? classImage;
    public Button? closeButton;

    /// <summary>
    /// The value is an id in the "item" table, not text to show.
    /// </summary>
    public string HeroName { set => heroName?.SetId("item", value); }

    public string HeroQuote { set => heroQuote?.SetId("item", value); }

    public string HeroClass { set => heroClass?.SetId("item", value); }

    public Sprite? ClassImage { set { if (classImage is not null) { classImage.sprite = value; } } }

    /// <summary>Replaces the hero picture; null leaves the slot empty.</summary>
    public GameObject? CardImage
    {
        set
        {
            if (imageParent is null)
            {
                return;
            }
            // Counts down because detaching a child shifts the indices of those after it.
            for (int i = imageParent.childCount - 1; i >= 0; i--)
            {
                var child = imageParent.GetChild(i).gameObject;
                // Detached first so the slot is empty at once, even if Destroy takes effect later.
                child.transform.SetParent(null, false);
                Destroy(child);
            }
            if (value is not null)
            {
                Halvern.UI.Lobby.Deck.CardImageTemplate.Fill(value, imageParent);
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        closeButton?.onClick.AddListener(Close);
    }

    protected override BaseViewState GetOpeningState() => new Opening();

    /// <summary>The opening, interactive at once; a tap moves straight on to opened.</summary>
    public sealed class Opening : OpeningState<PopupNewHero>
    {
        public override void begin()
        {
            base.begin();
            // If base.begin has already moved the machine on, this state must no longer touch the
            // view.
            if (ReferenceEquals(_machine.currentState, this))
            {
                _context.Interactable = true;
            }
        }

        public override void reason()
        {
            base.reason();
            // Without the state check, a tap in the same pass in which base.reason moved on would
            // advance the machine a second time.
            if (ReferenceEquals(_machine.currentState, this) && Input.GetMouseButtonDown(0))
            {
                _machine.next();
            }
        }
    }
}
