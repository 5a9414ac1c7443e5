namespace Duskwater.Ironvale;

/// <summary>A named list of a unit's animation clips by kind, for authoring tools; the battle does not read it.</summary>
public sealed class UnitAnimationData
{
    public List<AnimationClips> Clips = [];

    public sealed class AnimationClips
    {
        public UnitAnimationType Type;
        public string Name = "";
    }
}
