namespace ReefBounce.Tools;

/// <summary>A sweep was asked for a stage that the assets do not have.</summary>
public sealed class UnknownStageException(int stage)
    : Exception($"there is no stage {stage} (the assets have no StagePrefab/Stage{stage})")
{
    public int Stage { get; } = stage;
}
