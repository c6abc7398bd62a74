using System.Numerics;

namespace Bumblefest.Game.Match;

/// <summary>
/// A mode's own view for the match camera: its offset and look point (as the follow camera takes them) and how far
/// the view is drawn from the player toward the course's middle (0 the player, 1 the course).
/// </summary>
public sealed record CameraFraming(Vector3 Offset, Vector3 LookOffset, float CourseWeight);
