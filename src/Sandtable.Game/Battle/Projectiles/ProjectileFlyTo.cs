using System.Numerics;

namespace Sandtable.Game.Battle.Projectiles;

/// <summary>A decorative straight flight between two points; it deals no damage.</summary>
public sealed class ProjectileFlyTo : Projectile
{
    /// <summary>Height added to both ends.</summary>
    public float yOffset { get; set; }

    public void Fire(Vector3 start, Vector3 end)
    {
        var lift = new Vector3(0f, yOffset, 0f);
        LaunchStraight(start + lift, end + lift);
    }

    protected override void Step(float deltaTime)
    {
        if (AdvanceStraight(deltaTime))
            Land();
    }
}
