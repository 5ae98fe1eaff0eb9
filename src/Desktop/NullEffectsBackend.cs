using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>The window's effects back end: the renderer draws what <see cref="ParticleEffectSystem.Playing"/> lists, so nothing is needed here.</summary>
public sealed class NullEffectsBackend : IEffectsBackend
{
    public void Play(ParticleEffect effect)
    {
    }

    public void Stop(ParticleEffect effect)
    {
    }
}
