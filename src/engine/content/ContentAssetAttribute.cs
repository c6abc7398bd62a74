namespace Bumblefest.Engine.Content;

/// <summary>
/// Marks a class as a named asset (a sprite, a material, a clip): content gives a member of this type a name,
/// which <see cref="AssetRegistry"/> resolves when the content is loaded. The mark lets checks know the type
/// before any layer has registered its resolver.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ContentAssetAttribute : Attribute
{
}
