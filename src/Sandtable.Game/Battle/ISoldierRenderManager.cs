namespace Sandtable.Game.Battle;

/// <summary>What the level service needs of the unit renderer: the army pop-in and one draw per frame.</summary>
public interface ISoldierRenderManager
{
    /// <summary>Scales every unit in from nothing to full size.</summary>
    void DoSoldierPop();

    /// <summary>Draws every unit of the level service.</summary>
    void Render();
}
