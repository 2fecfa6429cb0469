using System.Numerics;
using Raylib_cs;
using Sandtable.Desktop.Render;

namespace Sandtable.Desktop.Tests.Render;

/// <summary>The corners a batch uploads; a wrong winding would have every card or shadow culled.</summary>
public sealed class QuadBatchTests
{
    [Theory]
    // A card: the camera's right and up face it towards the camera, which looks along −Z here.
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    // A shadow: Z then X faces the sky.
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    public void AQuadFacesTheWayUTurnsIntoV(float ux, float uy, float uz, float vx, float vy, float vz, float nx, float ny, float nz)
    {
        var batch = new QuadBatch();
        var centre = new Vector3(3f, 1f, -2f);
        batch.Add(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector2.Zero, Vector2.One, Color.White);
        batch.Add(centre, new Vector3(ux, uy, uz) * 0.5f, new Vector3(vx, vy, vz) * 0.25f, Vector2.Zero, Vector2.One, Color.White);

        Assert.Equal(2, batch.Count);
        ReadOnlySpan<Vector3> c = batch.Corners(1);
        // Both triangles (0 1 2 and 0 2 3) turn the same way, towards the normal.
        Vector3 first = Vector3.Cross(c[1] - c[0], c[2] - c[0]);
        Vector3 second = Vector3.Cross(c[2] - c[0], c[3] - c[0]);
        var normal = new Vector3(nx, ny, nz);
        Assert.True(Vector3.Dot(first, normal) > 0f && Vector3.Dot(second, normal) > 0f, "the quad faces away");
        Assert.Equal(centre, (c[0] + c[1] + c[2] + c[3]) / 4f);
        Assert.Equal(1f, Vector3.Distance(c[0], c[1]), 5);
        Assert.Equal(0.5f, Vector3.Distance(c[1], c[2]), 5);

        batch.Clear();
        Assert.Equal(0, batch.Count);
    }
}
