/*
 * Compares an effect's position with an expected point, accepting a distance below 0.0001 to
 * absorb float error.
 */
using System.Numerics;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Battle.Projectiles;

internal static class VFXObjectAssert
{
    public static void At(Vector3 expected, VFXObject obj) =>
        Assert.True(Vector3.Distance(expected, obj.Position) < 1e-4f, $"{obj.Name} at {obj.Position}, expected {expected}");
}
