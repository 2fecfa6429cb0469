using Sandtable.Game.Config;

namespace Sandtable.Game.Battle.Buffers;

/// <summary>Makes the buffer object a row's <c>buffer</c> column names; none for any other value.</summary>
internal static class SoldierBufferFactory
{
    public static IBuffer? Create(SoldierBuffer buffer, SoldierUnit soliderUnit, ILevelService? levelService) => buffer switch
    {
        SoldierBuffer.ChongFeng => new ChongFengBuffer(soliderUnit, levelService),
        SoldierBuffer.JingYingChongFeng => new JingYingChongFengBuffer(soliderUnit, levelService),
        _ => null,
    };
}
