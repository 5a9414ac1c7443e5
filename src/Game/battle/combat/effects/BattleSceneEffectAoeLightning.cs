/*
 * Damages and draws the whole chain when the effect starts, then only lets the lines fade.
 * OnInitialize moves the object to the struck hit box, Gather picks the neighbours, Execute hurts
 * them, and BuildPaths and Draw shape a path for each from the same list. Update counts _fadeTimer
 * down and calls Remove once it runs out: the first call empties the lines through OnRemove, and a
 * call on a later frame parks the object.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Chain lightning from the unit struck to its neighbours: the i-th neighbour found (from 0) takes
/// <c>Multiplier</c> × (i + 1) of the owner's weapon damage, rounded; one pair of jagged lines per
/// neighbour, capped by the template's lines, fades away and the effect ends with it.
/// </summary>
public class BattleSceneEffectAoeLightning : BattleSceneEffectTarget
{
    private float _fadeTime = 0.35f;
    private readonly List<LineRendererExtended> _lineRendersMain = [];
    private readonly List<LineRendererExtended> _lineRendersCover = [];
    private readonly List<List<Vector3>> _paths = [];
    private float _fadeTimer;
    private int _frequency = 5;
    private float _magnitude = 5f;
    private float _range;
    private float _multiplier;

    /// <summary>Seconds the drawn lightning takes to fade (template data).</summary>
    public float FadeTime { get => _fadeTime; set => _fadeTime = value; }

    /// <summary>One line per chained unit; their number caps the chain (template data).</summary>
    public List<LineRendererExtended> LineRendersMain => _lineRendersMain;

    /// <summary>A second line per chained unit, drawn under the main one (template data).</summary>
    public List<LineRendererExtended> LineRendersCover => _lineRendersCover;

    /// <summary>Largest sideways jitter of a path point (template data).</summary>
    public float Magnitude { get => _magnitude; set => _magnitude = value; }

    /// <summary>
    /// From 1 up, a path has Frequency + 1 points: the start, Frequency - 1 jittered ones and the
    /// end. So 5 gives 6 points, and 1 gives a straight line.
    /// </summary>
    public int Frequency { get => _frequency; set => _frequency = value; }

    /// <summary>
    /// Kept after the effect ends, until a later start finds a neighbour and rebuilds them.
    /// </summary>
    public IReadOnlyList<List<Vector3>> Paths => _paths;

    protected override void OnSetAttribute()
    {
        _range = FloatAttribute(AttributeType.Range);
        _multiplier = FloatAttribute(AttributeType.Multiplier);
    }

    protected override void OnInitialize()
    {
        // Zero lets the next Update end the effect, which covers a missing target and an empty
        // chain; only a drawn chain gets fade time.
        _fadeTimer = 0f;
        if (_target is not { } struck || !IsAlive(struck))
            return;
        // Must come before Gather and BuildPaths, which both measure from this position.
        Transform.Position = struck.Position;
        var list = Gather(struck);
        Execute(list);
        if (list.Count > 0)
        {
            BuildPaths(struck.Position, list);
            Draw();
            _fadeTimer = _fadeTime;
        }
        PlaySound(SoundSet.ElectricZap);
    }

    public override void Execute(List<BattleSceneEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        // An owner without a weapon has no damage to pass on.
        var weaponDamage = Owner is { } owner && IsAlive(owner.Weapon) ? owner.Weapon!.Damage : 0;
        // With a multiplier of 0.5 and a weapon damage of 5, the hits are 2.5, 5 and 7.5, rounded
        // to even as 2, 5 and 8.
        for (var i = 0; i < entities.Count; i++)
            entities[i].TakeDamage((int)MathF.Round(_multiplier * (i + 1) * weaponDamage, MidpointRounding.ToEven), true);
    }

    protected override void Update()
    {
        _fadeTimer -= Runtime.Clock.DeltaTime;
        foreach (var line in _lineRendersMain)
            line.Progress(_fadeTimer);
        foreach (var line in _lineRendersCover)
            line.Progress(_fadeTimer);
        if (_fadeTimer <= 0f)
            Remove();
    }

    protected override void OnRemove()
    {
        // Emptied so that a pooled object does not show its last chain when it starts again
        // without a target.
        foreach (var line in _lineRendersMain)
            Clear(line);
        foreach (var line in _lineRendersCover)
            Clear(line);
    }

    private List<BattleSceneEntity> Gather(DamageModuleHandlerTrigger struck)
    {
        var list = new List<BattleSceneEntity>();
        // Without an owner the team is -1, so a hit box with any other team number counts as an
        // enemy.
        var team = Owner?.Team ?? -1;
        var struckUnit = struck.Owner;
        foreach (var collider in Runtime.Physics.OverlapSphere(Transform.Position, _range, Layers.Mask(Layers.DamageTrigger), QueryTriggerInteraction.Collide))
        {
            var hitBox = collider.GetComponent<DamageModuleHandlerTrigger>();
            if (ReferenceEquals(hitBox, struck))
                continue;
            // Compared by unit, not by hit box: a unit with several hit boxes is listed once, and
            // the struck unit never joins its own chain.
            if (hitBox?.Owner is { } unit && hitBox.Team != team && !ReferenceEquals(unit, struckUnit)
                && !list.Contains(unit) && !unit.GetState(UnitStateType.IsDead))
                list.Add(unit);
            if (list.Count >= _lineRendersMain.Count)
                break;
        }
        return list;
    }

    private void BuildPaths(Vector3 from, List<BattleSceneEntity> units)
    {
        _paths.Clear();
        // The jitter is only for show, so it does not draw from RuleRandom.
        var random = Runtime.Random;
        var origin = Transform.Position;
        foreach (var unit in units)
        {
            var to = unit.Position;
            var path = new List<Vector3> { from };
            for (var i = 1; i < _frequency; i++)
            {
                // At a Frequency of 5 the steps are 0.25, 0.5, 0.75 and 1, so the last jittered
                // point lies around the exact end added after it. Steps past the fourth are held
                // at 1 and gather there too.
                var point = Vector3.Lerp(origin, to, MathF.Min(1f, i * 0.25f));
                point.X += random.Range(-_magnitude, _magnitude);
                point.Y += random.Range(-_magnitude, _magnitude);
                path.Add(point);
            }
            path.Add(to);
            _paths.Add(path);
        }
    }

    private void Draw()
    {
        for (var k = 0; k < _paths.Count; k++)
        {
            if (k < _lineRendersCover.Count)
                Set(_lineRendersCover[k], _paths[k]);
            if (k < _lineRendersMain.Count)
                Set(_lineRendersMain[k], _paths[k]);
        }
    }

    private static void Set(LineRendererExtended line, List<Vector3> path)
    {
        if (line.Render is not { } render)
            return;
        render.PositionCount = path.Count;
        for (var i = 0; i < path.Count; i++)
            render.SetPosition(i, path[i]);
    }

    private static void Clear(LineRendererExtended line)
    {
        if (line.Render is { } render)
            render.PositionCount = 0;
    }
}
