/*
 * Adds four media component types to the registry the caller passes, keeping no state itself.
 */
namespace ReefBounce.Platform;

internal static class MediaComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<AnimationPlayer>();
        registry.Register<AudioSource>();
        registry.Register<ParticleEffect>();
        registry.Register<MeshRenderer>();
    }
}
