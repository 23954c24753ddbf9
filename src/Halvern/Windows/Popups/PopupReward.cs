using Engine.Rendering;
using Engine.UI;

namespace Halvern.Windows;

/// <summary>A message with a picture, shown only when there is one.</summary>
public sealed class PopupReward : PopupMessage
{
    public Image? image;

    /// <summary>Opens with the reward's sound.</summary>
    public override void Open(Action? onViewFinished = null)
    {
        base.Open(onViewFinished);
        Halvern.Content.SoundBank.Interface.Play(Halvern.Content.SoundBank.Reward);
    }

    public Sprite? Image
    {
        set
        {
            if (image is not null)
            {
                image.sprite = value;
                image.gameObject.SetActive(value is not null);
            }
        }
    }
}
