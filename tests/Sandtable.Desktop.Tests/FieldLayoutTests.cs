/*
 * Checks the cell centres that FieldLayout gives for both sides, and that its depth agrees with
 * them.
 */
using System.Numerics;

namespace Sandtable.Desktop.Tests;

public sealed class FieldLayoutTests
{
    /// <summary>
    /// Cells lie 3.6 apart, seven to a row. Slot 34 is row 4, column 6, so its z is -7.8 - 4 * 3.6
    /// = -22.2.
    /// </summary>
    [Theory]
    [InlineData(0, true, -10.8f, -7.8f)]
    [InlineData(6, true, 10.8f, -7.8f)]
    [InlineData(7, true, -10.8f, -11.4f)]
    [InlineData(34, true, 10.8f, -22.2f)]
    [InlineData(0, false, -10.8f, 7.8f)]
    [InlineData(34, false, 10.8f, 22.2f)]
    public void CellsStepAwayFromTheOtherSide(int slot, bool local, float x, float z)
    {
        Vector3 centre = FieldLayout.Default.CellCentre(slot, local);

        Assert.Equal(x, centre.X, 4);
        Assert.Equal(z, centre.Z, 4);
    }

    [Fact]
    public void TheTableSpansBothGridsBackEdgeToBackEdge()
    {
        var layout = FieldLayout.Default;
        // Centres lie half a cell inside the edge, hence the half unit outwards.
        float playerBack = layout.CellCentre(34, true).Z - FieldLayout.Unit / 2;
        float enemyBack = layout.CellCentre(34, false).Z + FieldLayout.Unit / 2;

        Assert.Equal(enemyBack - playerBack, layout.FieldDepth, 4);
    }
}
