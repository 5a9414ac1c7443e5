using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Base of everything a level's floor buttons switch (traps, sliding doors). <see cref="Activate"/> and
/// <see cref="Deactivate"/> set the flag first and then call the hook, so a hook always sees the new state.
/// </summary>
public class BattleSceneInteractionObject : Component
{
    /// <summary>True between an activation and the next deactivation.</summary>
    public bool IsActivate;

    public void Activate()
    {
        IsActivate = true;
        OnActivate();
    }

    public void Deactivate()
    {
        IsActivate = false;
        OnDeactivate();
    }

    protected virtual void OnActivate()
    {
    }

    protected virtual void OnDeactivate()
    {
    }
}
