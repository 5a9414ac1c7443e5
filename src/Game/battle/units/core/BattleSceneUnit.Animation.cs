namespace Duskwater.Ironvale;

public partial class BattleSceneUnit
{
    /// <summary>
    /// Plays a state of the base layer. With <paramref name="rebind"/> the animator is rebound and the
    /// state starts over; without it a state already playing goes on. Nothing while the animator is off.
    /// </summary>
    public virtual void PlayAnimation(string aname, bool rebind)
    {
        if (Animator is not { Enabled: true } animator)
            return;
        if (rebind)
        {
            animator.Rebind();
            animator.Play(aname, 0, 0f);
            return;
        }
        if (animator.HasController && animator.GetCurrentAnimatorStateInfo(0).IsName(aname))
            return;
        animator.Play(aname, 0);
    }

    /// <summary>Seconds of one pass of the state when it is the one playing on the layer, else 0.</summary>
    public virtual float GetAnimationLength(string animName, int layer)
    {
        if (Animator is not { HasController: true } animator || layer >= animator.LayerCount)
            return 0f;
        var info = animator.GetCurrentAnimatorStateInfo(layer);
        return info.IsName(animName) ? info.Length : 0f;
    }

    /// <summary>Whether the state of that name is the one playing on the layer.</summary>
    public virtual bool GetCurrentAnimClip(string animName, int layer) =>
        Animator is { HasController: true } animator && layer < animator.LayerCount && animator.GetCurrentAnimatorStateInfo(layer).IsName(animName);

    public void AnimationFloat(string animName, float value, bool rebind)
    {
        if (Animator is not { } animator)
            return;
        if (rebind)
            animator.Rebind();
        animator.SetFloat(animName, value);
    }

    public void PlayAnimationBool(string animName, bool state) => Animator?.SetBool(animName, state);

    public void PlayAnimationTrigger(string animName) => Animator?.SetTrigger(animName);
}
