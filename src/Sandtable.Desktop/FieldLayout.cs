using System.Numerics;

namespace Sandtable.Desktop;

/// <summary>
/// Where the two grids lie on the table: 7 × 5 cells of 3.6 each, row 0 of each grid facing the
/// other across open ground. Player rows step towards −z, enemy rows towards +z.
/// </summary>
internal sealed class FieldLayout
{
    public const int XNum = 7;
    public const int ZNum = 5;
    public const float Unit = 3.6f;

    public FieldLayout(Vector3 myPos, Vector3 enemyPos)
    {
        MyPos = myPos;
        EnemyPos = enemyPos;
    }

    /// <summary>Row-0 anchors with 12 units of open ground between the two front edges.</summary>
    public static FieldLayout Default { get; } = new(new Vector3(0f, 0f, -7.8f), new Vector3(0f, 0f, 7.8f));

    public Vector3 MyPos { get; }
    public Vector3 EnemyPos { get; }

    public static int SlotCount => XNum * ZNum;

    public float GridWidth => Unit * XNum;
    public float GridDepth => Unit * ZNum;

    /// <summary>Centre of a cell of the player's grid (<paramref name="local"/>) or the enemy's.</summary>
    public Vector3 CellCentre(int slot, bool local)
    {
        int column = slot % XNum;
        int row = slot / XNum;
        Vector3 anchor = local ? MyPos : EnemyPos;
        float x = anchor.X - GridWidth * 0.5f + Unit * 0.5f + Unit * column;
        float z = local ? anchor.Z - Unit * row : anchor.Z + Unit * row;
        return new Vector3(x, anchor.Y, z);
    }

    /// <summary>Centre of a whole grid: halfway between row 0 and the last row.</summary>
    public Vector3 GridCentre(bool local)
    {
        Vector3 anchor = local ? MyPos : EnemyPos;
        float half = Unit * (ZNum - 1) * 0.5f;
        return new Vector3(anchor.X, anchor.Y, local ? anchor.Z - half : anchor.Z + half);
    }

    /// <summary>Depth of the table from the back edge of the player's grid to the enemy's.</summary>
    public float FieldDepth => EnemyPos.Z - MyPos.Z + GridDepth * 2f - Unit;
}
