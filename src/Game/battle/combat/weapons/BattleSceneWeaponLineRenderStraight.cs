/*
 * Resolves a rail shot in one pass at the start of a use. OnStartUse fixes the two end points,
 * then RayCastLine draws both lines, casts one ray and walks its colliders in order of distance,
 * running each hit through the pre-hit, damage, hit and after-hit steps. Update only counts the
 * fade down and clears the lines, and the end of a use does nothing. RayCastLine reads the stored
 * end points, so they must be set before it is called.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A rail: at the start of a use a straight line is cast from the first muzzle toward the aim for the
/// weapon's reach, and every enemy on it is hit once, nearest first, until a solid wall stops it.
/// </summary>
public class BattleSceneWeaponLineRenderStraight : BattleSceneWeapon
{
    public const string NoHitLog = "no hit any ";

    /// <summary>
    /// Walls and hit boxes share one query, so a single sort by distance decides what a wall
    /// shields.
    /// </summary>
    private static readonly int _mask = Layers.Mask(Layers.WallSolid, Layers.DamageTrigger);

    private LineRenderer? _lineRenderMain;
    private LineRenderer? _lineRenderCover;
    private float _fadeTime = 1f;
    private Vector2 _placeTarget;
    private Vector2 _placeStart;
    private float _fadeTimer = 1f;
    private readonly List<BattleSceneEntity> _struck = [];

    public LineRenderer? LineRenderMain { get => _lineRenderMain; set => _lineRenderMain = value; }

    public LineRenderer? LineRenderCover { get => _lineRenderCover; set => _lineRenderCover = value; }

    public float FadeTime { get => _fadeTime; set => _fadeTime = value; }

    protected override void OnStartUse()
    {
        var use = Use!;
        var target = use.Target is { } box && IsAlive(box) ? box.Position : use.Place;
        _placeTarget = new Vector2(target.X, target.Y);
        var muzzle = GetUsePoint().Position;
        _placeStart = new Vector2(muzzle.X, muzzle.Y);
        RayCastLine();
    }

    public void RayCastLine()
    {
        var z = GetUsePoint().Position.Z;
        SetLine(_lineRenderMain, z);
        SetLine(_lineRenderCover, z);
        var toward = _placeTarget - _placeStart;
        // When the aim lies exactly on the muzzle the ray goes along +X, because normalizing a
        // zero vector would give NaN.
        var d = toward.LengthSquared() > 0f ? Vector2.Normalize(toward) : Vector2.UnitX;
        var direction = new Vector3(d, 0f);
        var hits = Runtime.Physics.RaycastAll(new Vector3(_placeStart, 0f), direction, Data?.Range ?? 0f, _mask, QueryTriggerInteraction.Collide);
        // Nearest first, so a solid wall shields whatever lies behind it.
        Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));
        _struck.Clear();
        // With no owner the team is -1, so only boxes of team -1 are spared.
        var team = Owner?.Team ?? -1;
        foreach (var found in hits)
        {
            var layer = found.Collider.GameObject.Layer;
            if (layer == Layers.WallSolid)
            {
                // The lines were drawn to the aim; both ends move to the point where the ray met
                // the wall.
                var end = new Vector3(found.Point.X, found.Point.Y, z);
                _lineRenderMain?.SetPosition(1, end);
                _lineRenderCover?.SetPosition(1, end);
                _fadeTimer = _fadeTime;
                return;
            }
            var box = found.Collider.GetComponent<DamageModuleHandlerTrigger>();
            // The check is by unit, not by box: a unit whose second box also lies on the ray takes
            // no second hit.
            if (box?.Owner is not { } unit || box.Team == team || _struck.Contains(unit))
                continue;
            var hit = new BattleSceneWeaponHitInfo(box, found.Point, direction, Damage, null);
            Hit = hit;
            PlayShotSound();
            OnPreHit(hit);
            if (hit.IsDestroyed)
                continue;
            box.TakeDamage(hit.Damage, true);
            OnHit(hit);
            // A hit destroyed during OnHit ends the whole shot, while one destroyed in OnPreHit
            // only skips that box.
            if (hit.IsDestroyed)
                break;
            OnAfterHit(hit);
            _struck.Add(unit);
        }
        Log.Info(NoHitLog);
        _fadeTimer = _fadeTime;
    }

    private void SetLine(LineRenderer? line, float z)
    {
        if (line is null)
            return;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(_placeStart, z));
        line.SetPosition(1, new Vector3(_placeTarget, z));
    }

    protected override void OnEndUse()
    {
    }

    protected override void Update()
    {
        base.Update();
        _fadeTimer -= Runtime.Clock.DeltaTime;
        if (_fadeTimer > 0f)
            return;
        // A line with no points draws nothing; the next shot sets the count back to 2.
        if (_lineRenderMain is not null)
            _lineRenderMain.PositionCount = 0;
        if (_lineRenderCover is not null)
            _lineRenderCover.PositionCount = 0;
    }
}
