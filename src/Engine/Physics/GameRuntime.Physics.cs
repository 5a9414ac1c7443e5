namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private PhysicsWorld? _physics;

    /// <summary>Counts layer changes of this runtime's objects, so the casts' layer index sees them.</summary>
    internal int LayerChanges;

    internal void OnLayerChanged(GameObject go)
    {
        LayerChanges++;
        _physics?.OnLayerChanged(go);
    }

    /// <summary>
    /// The 3D physics of this runtime, made on first use; it steps in every physics step from then
    /// on and is disposed with the runtime.
    /// </summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is not null)
                return _physics;
            ObjectDisposedException.ThrowIf(_disposed, this);
            var physics = new PhysicsWorld(this);
            _physics = physics;
            SetService(physics);
            AddSystem(FramePhase.PhysicsStep, physics.Step);
            return physics;
        }
    }
}
