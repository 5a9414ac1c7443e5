using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>An arrow on the field that keeps pointing at something (the level's exit door, set by the level editor).</summary>
public sealed class BattleSceneFieldItemArrow : Component
{
    private Transform? _arrow;
    private Transform? _pointer;

    public Transform? Arrow { get => _arrow; set => _arrow = value; }

    public Transform? Pointer { get => _pointer; set => _pointer = value; }

    protected override void Update()
    {
        if (_pointer is null || _arrow is null || !IsAlive(_pointer.GameObject))
            return;
        _arrow.LookAt(_pointer.Position);
    }
}
