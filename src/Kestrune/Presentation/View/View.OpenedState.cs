namespace Kestrune.UI.View;

public partial class View
{
    /// <summary>The open window: it takes input, and the back key closes it.</summary>
    public class OpenedState<T> : ViewState<T>
        where T : View
    {
        public OpenedState()
            : base("Base Layer.Opened")
        {
        }

        public OpenedState(string animatorStateName)
            : base(animatorStateName)
        {
        }

        public override void begin()
        {
            doTransition();
            _context.Interactable = true;
        }

        public override void back() => _context.Close();
    }
}
