namespace ReefBounce.Platform;

internal static class MediaComponents
{
    public static void Register(ComponentRegistry registry)
    {
        AnimationFiles.RegisterLoaders();
        registry.Register<AnimationPlayer>();
        registry.Register<AudioSource>();
        registry.Register<ParticleEffect>();
        registry.Register<MeshRenderer>();
    }
}
