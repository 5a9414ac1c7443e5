namespace Duskwater.Ironvale;

/// <summary>
/// The enemies' and bosses' target module: it always targets the player's unit, looked for every 0.5 s
/// while it has no target (the first time in its first frame). Its vision sphere is switched off.
/// </summary>
public class BattleSceneUnitModuleTargetAi : BattleSceneUnitModuleTarget
{
    public const float SearchPeriod = 0.5f;

    /// <summary>Only a hit box in sight can become the target (template data).</summary>
    public bool VisionDependence;

    private float _sortCooldown;

    public void SetVisionDependence(bool state) => VisionDependence = state;

    /// <summary>Looks for the player unless a target is set; the AI states call it before they read the target.</summary>
    public void GetPlayerPosition()
    {
        if (Target is null)
            FindPlayer();
    }

    /// <summary>Targets the first hit box of the player's unit (appended to the candidates each time).</summary>
    public void FindPlayer()
    {
        if (Target is not null)
            return;
        if (BattleSceneUnitPlayerTarget.For(Owner)?.Player is not { } player || !IsAlive(player))
            return;
        if (player.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.GetFirst() is not { } hitBox)
            return;
        Targets.Add(hitBox);
        SetTarget(hitBox);
    }

    protected override void Awake() => UseVisionLayer();

    protected override void OnInitialize()
    {
        SetRange(DefaultRange);
        if (SphereCollider is not null)
            SphereCollider.Enabled = false;
    }

    protected override void Update()
    {
        if (_sortCooldown > 0f)
        {
            _sortCooldown -= Runtime.Clock.DeltaTime;
            return;
        }
        _sortCooldown = SearchPeriod;
        GetPlayerPosition();
    }
}
