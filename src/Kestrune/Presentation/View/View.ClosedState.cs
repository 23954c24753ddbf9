namespace Kestrune.UI.View;

public partial class View
{
    /// <summary>The closed window: its object is inactive, so it is not stepped.</summary>
    public class ClosedState<T> : ViewState<T>
        where T : View
    {
        public ClosedState()
            : base("Closed")
        {
        }

        public ClosedState(string animatorStateName)
            : base(animatorStateName)
        {
        }

        /// <summary>Deactivates the window; no transition is played.</summary>
        public override void begin() => _context.gameObject.SetActive(false);
    }
}
