namespace Sandtable.Game.Render;

/// <summary>How the host draws an effect: each look is one way of drawing, which several effects may share.</summary>
public enum EffectLook
{
    /// <summary>Drawn as nothing.</summary>
    None = 0,
    Arrow,
    Bolt,
    SiegeBolt,
    LightBlade,
    Stone,
    Meteor,
    FireRocket,
    LightningShot,
    HitSpark,
    StoneBurst,
    FireBlast,
    LightningStrike,
    ThunderField,
    Charge,
    EliteCharge,
    CallIn,
    Born,
    MergeHint,
}
