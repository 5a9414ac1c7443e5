using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A background layer that follows the battle camera vertically: exactly when locked, otherwise by a
/// share of the camera's height, so farther layers (higher shares) seem to move less against the sky.
/// </summary>
public sealed class BattleSceneParallax : Component
{
#pragma warning disable CS0649, IDE0044 // editor fields, set by the level scene document
    private float _offsetPercent = 1f;
    private bool _lock;
    private BattleSceneCamera? _fallowObject;
#pragma warning restore CS0649, IDE0044

    public float OffsetPercent => _offsetPercent;

    protected override void Awake()
    {
        if (_fallowObject is not null)
            return;
        // The camera's object may come later in the document and still be waiting to activate.
        _fallowObject = Runtime.FindObjectOfType<BattleSceneCamera>(includeInactive: true);
        if (_fallowObject is null)
        {
            Enabled = false;
            Log.Error("can't find camera");
        }
    }

    protected override void Update()
    {
        if (!IsAlive(_fallowObject))
        {
            Log.Info("No set fallow Object " + Runtime.Scenes.ActiveScene.Name);
            return;
        }
        var cameraY = _fallowObject!.Transform.Position.Y;
        Transform.Position = new System.Numerics.Vector3(0f, _lock ? cameraY : cameraY * _offsetPercent, Transform.Position.Z);
    }
}
