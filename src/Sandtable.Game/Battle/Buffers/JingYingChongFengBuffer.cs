namespace Sandtable.Game.Battle.Buffers;

/// <summary>The elite cavalry charge; its effect takes the unit's full size.</summary>
internal sealed class JingYingChongFengBuffer(SoldierUnit soldierUnit, ILevelService? levelService)
    : ChargeBuffer(soldierUnit, levelService, "JingYingChongFeng")
{
    protected override bool scaleEffectToUnit => true;
}
