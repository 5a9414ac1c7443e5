/*
 * Moves its own transform along X in step with a followed transform, leaving Y and Z alone. Start
 * records the gap between the two, Update works X out afresh from that gap and the followed
 * position, so nothing accumulates between frames, and Activate switches the following on and off.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A layer (or a second camera) that follows any object horizontally by a share of its movement.</summary>
public sealed class Parallax3dCamera : Component
{
#pragma warning disable CS0649, IDE0044 // editor fields, set by the scene
    private float _offsetPercent = 1f;
    private Transform? _fallowObject;
#pragma warning restore CS0649, IDE0044
    private Vector3 _offset;
    private Vector3 _startPosition;
    private bool _isActivate;

    public bool IsActivate => _isActivate;

    protected override void Awake()
    {
        if (_fallowObject is null)
        {
            Enabled = false;
            Log.Error("can't find fallow object");
        }
        _isActivate = true;
    }

    protected override void Start()
    {
        _startPosition = Transform.Position;
        if (_fallowObject is not null)
            _offset = _fallowObject.Position - Transform.Position;
    }

    /// <summary>Starts or stops following; stopping puts the layer once where following would start.</summary>
    public void Activate(bool state)
    {
        _isActivate = state;
        if (!state && IsFollowing(out var follow))
            Transform.Position = Transform.Position with { X = follow.Position.X - _offset.X };
    }

    protected override void Update()
    {
        if (!_isActivate)
            return;
        _startPosition = new Vector3(_offset.X, _startPosition.Y, 0f);
        if (!IsFollowing(out var follow))
        {
            Log.Info("No set fallow Object for parallax " + Runtime.Scenes.ActiveScene.Name);
            return;
        }
        // With a gap of 6, a share of 0.5 and the followed X at 13, x is 7 and the layer lands at
        // 7 + (7 - 6) * 0.5 = 7.5.
        var x = follow.Position.X - _offset.X;
        Transform.Position = Transform.Position with { X = x + (x - _startPosition.X) * _offsetPercent };
    }

    /// <summary>
    /// A destroyed object can leave a non-null reference behind, so both are tested; follow may be
    /// null when this returns false.
    /// </summary>
    private bool IsFollowing(out Transform follow)
    {
        follow = _fallowObject!;
        return _fallowObject is not null && !_fallowObject.GameObject.IsDestroyed;
    }
}
