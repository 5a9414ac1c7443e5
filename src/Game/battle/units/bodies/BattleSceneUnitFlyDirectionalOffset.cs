using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Keeps a random side for a flier's drift; it moves nothing itself.</summary>
public class BattleSceneUnitFlyDirectionalOffset : Component
{
    public GameObject? Owner;
    private Vector3 _currentPosition;
    private float _progress;
    private int _dir = 1;

    public int Dir => _dir;

    public float Progress => _progress;

    public Vector3 CurrentPosition => _currentPosition;

    protected override void Start()
    {
        // The side steers the flier, so it is a rule draw: from the battle of the unit it drifts.
        var unit = Owner?.GetComponent<BattleSceneEntity>() ?? GetComponentInParent<BattleSceneEntity>();
        var random = unit?.Battle?.Random ?? Runtime.Random;
        _dir = random.Range(0, 100) <= 50 ? -1 : 1;
        _currentPosition = Vector3.Zero;
        _progress = 0.5f;
    }
}
