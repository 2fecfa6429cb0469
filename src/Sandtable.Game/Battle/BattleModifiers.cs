namespace Sandtable.Game.Battle;

/// <summary>The factors a battle start hands the simulation (spin, level strength, loss help), as the AI manager takes them.</summary>
public sealed record BattleModifiers(float myHPAdd, float myAttackAdd, float enemyHPReduce, float levelHpAdd, float levelAttackAdd,
    float yiDongJiaSuAdd, float gongJiJiaSuAdd, float qiBingHuJiaAdd, float jiNengTiSuAdd, float failHelp)
{
    /// <summary>Nothing changed: the show fight's and a plain watched battle's start.</summary>
    public static BattleModifiers Neutral { get; } = new(0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 1f);

    public bool AllFinite() =>
        float.IsFinite(myHPAdd) && float.IsFinite(myAttackAdd) && float.IsFinite(enemyHPReduce) && float.IsFinite(levelHpAdd)
        && float.IsFinite(levelAttackAdd) && float.IsFinite(yiDongJiaSuAdd) && float.IsFinite(gongJiJiaSuAdd)
        && float.IsFinite(qiBingHuJiaAdd) && float.IsFinite(jiNengTiSuAdd) && float.IsFinite(failHelp);
}
