using System.Runtime.CompilerServices;

// The game's tests check how the match tools read a match (outcome, finishes, falls) on a small match scene.
[assembly: InternalsVisibleTo("Bumblefest.Game.Tests")]
