/*
 * Checks RandomPosition against the same draws made by hand. Seeding the shared generator twice
 * with one value makes both runs see the same sequence, so an exact match proves the axis order
 * and the bounds together.
 */
using System.Numerics;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>Random points between two corners: one uniform draw per axis, x first, then y, then z.</summary>
public sealed class RandomPositionTests
{
    [Theory]
    [InlineData(1, 0f, 0f, 0f, 10f, 20f, 30f)]
    [InlineData(2, -5f, 1f, 100f, 5f, 2f, 300f)]
    [InlineData(3, 60f, 4f, 45f, -60f, 2f, -45f)]
    [InlineData(4, 3f, 3f, 3f, 3f, 3f, 3f)]
    public void Draws_x_then_y_then_z_between_the_bounds(int seed, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var min = new Vector3(minX, minY, minZ);
        var max = new Vector3(maxX, maxY, maxZ);
        Random.InitState(seed);
        float x = Random.Range(minX, maxX);
        float y = Random.Range(minY, maxY);
        float z = Random.Range(minZ, maxZ);

        // Without this second seeding the method would carry on from the fourth draw and the
        // points would differ.
        Random.InitState(seed);
        Vector3 p = new AI().RandomPosition(min, max);

        Assert.Equal(new Vector3(x, y, z), p);
        // The third row passes its corners with the larger value first, so the range check has to
        // sort them.
        Assert.InRange(p.X, MathF.Min(minX, maxX), MathF.Max(minX, maxX));
        Assert.InRange(p.Y, MathF.Min(minY, maxY), MathF.Max(minY, maxY));
        Assert.InRange(p.Z, MathF.Min(minZ, maxZ), MathF.Max(minZ, maxZ));
    }
}
