namespace ReefBounce.Tools;

/// <summary>A sweep was asked for a stage that the assets do not have.</summary>
public sealed class UnknownStageException(int stage, string assetsRoot)
    : Exception($"there is no stage {stage}: no StagePrefab/Stage{stage} under {assetsRoot}")
{
    public int Stage { get; } = stage;
}
