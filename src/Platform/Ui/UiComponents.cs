/*
 * Enters the UI's component types in the registry it is given, one call per type, and keeps no
 * state itself.
 */
namespace ReefBounce.Platform;

internal static class UiComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<TextLabel>();
        registry.Register<Image>();
        registry.Register<Slider>();
        registry.Register<UiRect>();
        registry.Register<Canvas>();
        // Controls are entered by concrete type; their base, UiControl, is abstract and has no
        // entry.
        registry.Register<Button>();
        registry.Register<Toggle>();
        registry.Register<TextInput>();
        registry.Register<VerticalLayout>();
        registry.Register<GridLayout>();
        registry.Register<ScrollView>();
    }
}
