namespace Bumblefest.Engine.Core;

/// <summary>A component that sits in a <see cref="ComponentRegistry{T}"/> while it is enabled.</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}
