using HeavyYard.Runtime.Scenes;

namespace HeavyYard.Runtime.UI;

/// <summary>The UI components scene files may use.</summary>
public static class UiComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<Canvas>()
         .Register<RectTransform>()
         .Register<Image>()
         .Register<Text>()
         .Register<Button>()
         .Register<Slider>()
         .Register<Joystick>()
         .Register<OnScreenControl>()
         // A picture the renderer does not draw is a mistake in the data, not a plain rectangle.
         .RegisterNameField<Image>(nameof(Image.Picture), UiPictures.IsKnown, "picture");
    }
}
