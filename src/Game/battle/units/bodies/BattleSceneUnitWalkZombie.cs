using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A walking zombie's body: climbs out of the ground at its spawn, keeps its hips in the battle plane,
/// and dies cut up, as a rag doll or by its death animation; it removes itself when it wanders off the field.
/// </summary>
public class BattleSceneUnitWalkZombie : BattleSceneUnitWalk
{
    public const float FarFromField = 100f;
    public const float AppearStun = 1.1f;
    public const float AppearHalf = 0.7f;
    public const float HipsDepthTolerance = 0.001f;

    private Rigidbody? _centerMassRigid;
    private string? _sliceEffect;
    private Routine? _appearCoroutine;
    private Transform? _spine;
    private BattleSceneUnitModuleRagDoll? _ragDoll;
    // A kinematic body keeps no velocity, so a killing blow's throw waits here for the rag doll's bones.
    private Vector3? _pendingThrow;

    public Rigidbody? CenterMassRigid { get => _centerMassRigid; set => _centerMassRigid = value; }

    /// <summary>The particle id of the cut-up burst.</summary>
    public string? SliceEffect { get => _sliceEffect; set => _sliceEffect = value; }

    public bool IsAppearing => _appearCoroutine is { IsDone: false, IsStopped: false };

    /// <summary>Rag doll's hips while broken, else the unit's own body.</summary>
    public override Vector3 Velocity => GetState(UnitStateType.IsBroken) && _centerMassRigid is not null ? _centerMassRigid.Velocity : base.Velocity;

    public override void Spawn(bool isGround) => LateSpawn();

    public void LateSpawn()
    {
        if (GetState(UnitStateType.IsDead))
            return;
        GameObject.SetActive(true);
        if (Animator is { } animator)
            animator.Enabled = true;
        _appearCoroutine = StartRoutine(Appear());
        var machine = GetModule<BattleSceneUnitModuleAiStateMachine>(false, true);
        if (machine is null)
            return;
        if (GetModule<BattleSceneUnitModuleMovement>(false, false) is { IsGrounded: false })
            machine.CurrentState = new AiStateJump(machine, this, null, AiStateType.MoveNormal);
        else if (machine.Data is { States.Count: > 0 } ai)
            machine.ChangeState(ai.States[0]);
    }

    public IEnumerator Appear()
    {
        var handler = GetModule<BattleSceneUnitDamageModuleHandler>(false, false);
        if (handler is not null)
            handler.Enabled = false;
        SetLayer(SortLayersType.UnitEnemyAppear);
        SetStun(AppearStun);
        PlayAnimation("appear", false);
        yield return new WaitForSeconds(AppearHalf);
        if (handler is not null)
            handler.Enabled = true;
        yield return new WaitForSeconds(AppearHalf);
        AppearEnd();
    }

    public void AppearEnd()
    {
        if (GetModule<BattleSceneUnitDamageModuleHandler>(false, false) is { } handler)
            handler.Enabled = true;
        SetLayer(SortLayersType.UnitEnemy);
        StopRoutine(_appearCoroutine);
        _appearCoroutine = null;
    }

    public IEnumerator DeathChecker()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            yield return wait;
            if (Position.Length() > FarFromField)
            {
                Log.Error("Self destroy, unit is far away from field");
                DestroyItemSelf();
                yield break;
            }
        }
    }

    public void Slice(Vector3 dir) => UnitSlicer.Slice(this, dir, _sliceEffect, UnitSlicer.Gibs.Flung);

    public override void Push(Vector3 pushPower, bool overide)
    {
        if (Data?.Type == UnitType.Special)
            return;
        if (Rigidbody is { } body)
        {
            var throwBefore = ThrowVelocity;
            body.Velocity += pushPower;
            if (body.IsKinematic)
                HoldThrow(throwBefore + pushPower);
        }
        OnGetPushEvent.Invoke(pushPower);
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        _spine = Animator?.FindBone("hips");
        _ragDoll = GetModule<BattleSceneUnitModuleRagDoll>(false, false);
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        _pendingThrow = null;
        StartRoutine(DeathChecker());
    }

    /// <summary>
    /// Parked like any unit, but the body is seen by the level again: death walls, action walls, buttons
    /// and border wraps find a live walker through its contacts. Unit bodies ignore one another, so a
    /// parked walker no longer shoves a player it overlaps.
    /// </summary>
    protected override void OnClear()
    {
        base.OnClear();
        if (Rigidbody is { } body)
            body.DetectCollisions = true;
    }

    protected override void OnDestroyItem()
    {
        base.OnDestroyItem();
        UnitSlicer.ParkGibs(this);
    }

    protected override void OnDestroy()
    {
        UnitSlicer.DestroyGibs(this);
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        // The hips never come toward the camera's side of the battle plane; rounding-sized drifts are left
        // alone, as moving a jointed bone every frame shakes the rag doll apart.
        if (_spine is not null && _spine.Position.Z > HipsDepthTolerance)
            _spine.Position = _spine.Position with { Z = 0f };
        if (_pendingThrow is { } blow && _ragDoll is { Parts.Count: > 0 } doll && doll.Parts[0].Rigidbody is { IsKinematic: false })
        {
            _pendingThrow = null;
            doll.Push(blow);
        }
        // A knocked-down unit is where its hips lie, not where it fell from, so it stands up on the
        // ground under them rather than back up on the ledge it tumbled off. Hips flung through a floor
        // and off the level are not followed: the unit gets up where it was last on the level.
        if (GetState(UnitStateType.IsBroken) && _centerMassRigid is { IsKinematic: false } hips && CenterMass != Transform
            && IsOnTheLevel(hips.Transform.Position))
            CenterMass.Position = hips.Transform.Position;
    }

    private bool IsOnTheLevel(Vector3 position)
    {
        if (Grid is not { GraphsOriginal: { } grid } builder)
            return true;
        var (x, y) = builder.ToCoordinates(position);
        return x >= 0 && y >= 0 && x < grid.GetLength(0) && y < grid.GetLength(1);
    }

    protected override void OnDead()
    {
        AppearEnd();
        GetModule<BattleSceneUnitModuleMovement>(false, false)?.Stop();
        if (Rigidbody is { } body)
            body.UseGravity = true;
        if (CutByLastHit())
            return;
        AudioManager.Instance?.PlayOneShot("zombie_easy_dead_" + Random.Range(1, 4));
        if (!SetState(UnitStateType.IsBroken, true, false))
            PlayAnimation("death", false);
    }

    /// <summary>Explosions always cut, Medium and Heavy non-fire hits half the time; otherwise the hit throws the body.</summary>
    protected bool CutByLastHit()
    {
        if (GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.LastHit is not { } hit)
            return false;
        if (hit.Explosion)
        {
            Slice(hit.Direction);
            return true;
        }
        if (((hit.WeaponType == WeaponArmorClassType.Heavy && !hit.Fire) || hit.WeaponType == WeaponArmorClassType.Medium) && Random.Range(0, 100) >= 50)
        {
            Slice(hit.Direction);
            return true;
        }
        if (Rigidbody is { } body)
        {
            body.Velocity = hit.Direction * 8f;
            if (body.IsKinematic)
                _pendingThrow = (hit.Direction * 8f) with { Z = 0f };
        }
        if (Random.Range(0, 100) > 80)
            PartsList.Find(p => p.Part == HumanBodyBones.Head)?.Explode();
        return false;
    }

    protected RandomSource Random => Battle?.Random ?? Runtime.Random;
}
