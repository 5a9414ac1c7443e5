namespace Duskwater.Ironvale;

public partial class BattleSceneEffectModuleCollide
{
    /// <summary>The shape last asked for; Box gives a capsule.</summary>
    public enum ColliderType
    {
        Box = 0,
        Sphere = 1,
        Capsule = 2,
    }
}
