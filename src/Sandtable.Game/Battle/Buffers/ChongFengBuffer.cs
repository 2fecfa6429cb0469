namespace Sandtable.Game.Battle.Buffers;

/// <summary>The cavalry charge; its effect keeps the template's size.</summary>
internal sealed class ChongFengBuffer(SoldierUnit soldierUnit, ILevelService? levelService)
    : ChargeBuffer(soldierUnit, levelService, "ChongFeng")
{
    protected override bool scaleEffectToUnit => false;
}
