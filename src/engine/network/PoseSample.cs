using System.Numerics;

namespace Bumblefest.Engine.Network;

/// <summary>One received pose of a remote object, stamped with its owner's clock, seconds.</summary>
public readonly record struct PoseSample(float Time, Vector3 Position, Quaternion Rotation);
