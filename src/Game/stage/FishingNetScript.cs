using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A fishing net. The catch itself comes with the nets; the follow camera already reads the shared mode.</summary>
public sealed class FishingNetScript : Script
{
    public enum E_FishingNetMode
    {
        NO_INVASION = 0,
        INVASION = 1,
        MOVE_END = 2,
    }

    private sealed class Shared
    {
        public E_FishingNetMode FishingNetMode;
    }

    private static readonly RunLocal<Shared> _shared = new(() => new Shared());

    /// <summary>One value for all nets: nothing caught, caught and rising, or risen.</summary>
    public static E_FishingNetMode FishingNetMode
    {
        get => _shared.Value.FishingNetMode;
        set => _shared.Value.FishingNetMode = value;
    }
}
