namespace ReefBounce.Game;

/// <summary>
/// The game's skins, the one list of them: skin N (from 1) is the creature template <c>Player/PlayerN</c> and the
/// icon <c>Icon/Player_N</c>. The level driver builds the skin catalogue from it, the desktop's icon renderer draws
/// the icons of these creatures.
/// </summary>
public static class SkinList
{
    public const int Count = 5;

    public const string PrefabPath = "Player/Player";
    public const string IconPath = "Icon/Player_";

    /// <summary>The creature template of skin <paramref name="number"/> (1..<see cref="Count"/>).</summary>
    public static string Prefab(int number) => PrefabPath + number;

    /// <summary>The icon of skin <paramref name="number"/>, a picture under Resources/.</summary>
    public static string Icon(int number) => IconPath + number;
}
