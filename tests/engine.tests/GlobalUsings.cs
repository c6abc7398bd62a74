global using Random = Bumblefest.Engine.Core.Random;
