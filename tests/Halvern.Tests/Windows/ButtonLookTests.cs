using Engine.Mathematics;
using Engine.UI;
using Halvern.Windows;

namespace Halvern.Tests.Windows;

/// <summary>
/// A skinned button as a player handles it: a press sinks its caption with the face and a release brings it back to
/// the very spot, with nothing allocated while it is held; a button that cannot be pressed is grey with a dimmed
/// caption whatever its role, never the look of a press, and gets its own colours back.
/// </summary>
[Collection(SharedAtlasCollection.Name)]
public sealed class ButtonLookTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    private PopupQueryMessage? view;

    private (Button Button, Image Face, Text Caption) YesButton()
    {
        view = world.Open<PopupQueryMessage>(v => v.Message = "Sure?");
        var button = view.yesButton!;
        Assert.NotNull(UiSkin.Get(UiSkin.ButtonPressed));
        return (button, button.GetComponent<Image>()!, button.transform.Find("Caption")!.GetComponent<Text>()!);
    }

    [Fact]
    public void A_press_sinks_the_caption_with_the_face_allocating_nothing_while_held_and_a_release_restores_it()
    {
        var (button, face, caption) = YesButton();
        var rest = caption.rectTransform.anchoredPosition;
        var raised = face.sprite;
        var center = RectTransformUtility.ScreenCenter(button.gameObject);
        for (int press = 0; press < 2; press++)
        {
            world.Host.Script.PressMouse(center);
            world.Host.Step(2);
            Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
            Assert.Same(UiSkin.Get(UiSkin.ButtonPressed), face.sprite);
            Assert.Equal(rest.Y - UiSkin.PressDepth, caption.rectTransform.anchoredPosition.Y, 3);
            Assert.Equal(rest.X, caption.rectTransform.anchoredPosition.X, 3);

            // Held: the look did its work on the press, so a frame repeats the cached meshes.
            world.Host.Step(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step(30);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Moving away and selecting again while held must not sink it twice.
            button.OnSelect(new Engine.EventSystems.BaseEventData(Engine.EventSystems.EventSystem.current!));
            Assert.Equal(rest.Y - UiSkin.PressDepth, caption.rectTransform.anchoredPosition.Y, 3);

            // Let go off the button, so the popup stays open for the next press.
            world.Host.Script.ReleaseMouse(new System.Numerics.Vector2(3, 3));
            world.Host.Step(2);
            Assert.Same(raised, face.sprite);
            Assert.Equal(rest, caption.rectTransform.anchoredPosition);
        }
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_is_grey_with_a_dim_caption_and_gets_its_own_colours_back()
    {
        var (button, face, caption) = YesButton();
        var role = face.color;
        var captionColour = caption.color;
        Assert.True(Saturation(role) > 0.3f, "the role colour is a colour");

        button.interactable = false;
        world.Host.Step(1);
        Assert.Same(UiSkin.Get(UiSkin.ButtonDisabled), face.sprite);
        Assert.True(Saturation(face.color) < 0.08f, $"a disabled button shows {face.color}, not grey");
        Assert.True(caption.color.a < captionColour.a && caption.color.r < captionColour.r, $"the caption stays bright: {caption.color}");
        // The tint keeps the grey opaque, so it never reads as faded or as the darkened press.
        Assert.Equal(1f, face.canvasRendererColor.a);
        Assert.NotEqual(button.colors.pressedColor, face.canvasRendererColor);

        button.interactable = true;
        world.Host.Step(1);
        Assert.Equal((role, captionColour), (face.color, caption.color));

        // Under a popup the window takes no input, yet its buttons keep their looks beneath the shade; one that is
        // itself out of use stays grey there.
        var raised = face.sprite;
        view!.Block();
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal((role, captionColour, raised), (face.color, caption.color, face.sprite));
        var no = view.noButton!.GetComponent<Image>()!;
        view.noButton.interactable = false;
        Assert.Equal(ButtonLook.DisabledFace, no.color);
        view.Unblock();
        Assert.Equal(ButtonLook.DisabledFace, no.color);
        Assert.Equal((role, raised), (face.color, face.sprite));

        // A colour given while disabled (a button that changes role) is the one it shows once enabled.
        button.interactable = false;
        face.color = WindowParts.Close;
        button.interactable = true;
        Assert.Equal(WindowParts.Close, face.color);
    }

    private static float Saturation(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        return max <= 0f ? 0f : (max - min) / max;
    }
}
