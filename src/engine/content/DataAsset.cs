namespace Bumblefest.Engine.Content;

/// <summary>
/// Shared data that is not a scene object (a skin catalogue, a tuning table). Each subclass instance is loaded
/// from <c>content/assets/NAME.asset.json</c> the first time content names it, then shared by every scene that
/// names it; its public fields are set by the same rules as component fields.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The name the asset was loaded under (its file name without <c>.asset.json</c>).</summary>
    public string Name { get; internal set; } = string.Empty;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
