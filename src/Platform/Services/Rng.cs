namespace ReefBounce.Platform;

/// <summary>Random numbers as the scripts see them.</summary>
public static class Rng
{
    public static int Range(int min, int max) => Run.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Run.Current.Random.Range(min, max);
    public static float Value => Run.Current.Random.Value;
}
