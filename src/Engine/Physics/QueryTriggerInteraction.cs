namespace Duskwater.Engine;

/// <summary>Whether a physics query finds trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,

    /// <summary>Skip triggers.</summary>
    Ignore,

    /// <summary>Find triggers too.</summary>
    Collide,
}
