using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A bolt: a jagged two-line flash drawn from the weapon to the aim at the start of a use, fading
/// over <see cref="FadeTime"/>; the aimed hit box takes the hit, through all three hit stages, at the
/// end of the use.
/// </summary>
public class BattleSceneWeaponLineRender : BattleSceneWeapon
{
    private LineRendererExtended? _lineRenderMain;
    private LineRendererExtended? _lineRenderCover;
    private int _frequency = 5;
    private float _magnitude = 5f;
    private float _fadeTime = 1f;
    private Vector2 _placeTarget;
    private Vector2 _placeStart;
    private readonly List<Vector2> _path = [];
    private float _fadeTimer = 1f;

    public LineRendererExtended? LineRenderMain { get => _lineRenderMain; set => _lineRenderMain = value; }

    public LineRendererExtended? LineRenderCover { get => _lineRenderCover; set => _lineRenderCover = value; }

    /// <summary>Points per line (template data).</summary>
    public int Frequency { get => _frequency; set => _frequency = value; }

    /// <summary>Largest jitter of an inner point (template data).</summary>
    public float Magnitude { get => _magnitude; set => _magnitude = value; }

    public float FadeTime { get => _fadeTime; set => _fadeTime = value; }

    public IReadOnlyList<Vector2> Path => _path;

    protected override void OnStartUse()
    {
        var use = Use!;
        var target = use.Target is { } box && IsAlive(box) ? box.Position : use.Place;
        _placeTarget = new Vector2(target.X, target.Y);
        var here = Transform.Position;
        _placeStart = new Vector2(here.X, here.Y);
        MakePath(target);
        DrawLine();
        // The flash shows from its start; counted only from the end of the use it would be cleared at once.
        _fadeTimer = _fadeTime;
    }

    /// <summary>The inner points: a quarter of the way apart toward the target (never past it), each jittered.</summary>
    public void MakePath(Vector3 target)
    {
        _path.Clear();
        var to = new Vector2(target.X, target.Y);
        var random = Runtime.Random;
        for (var i = 1; i < _frequency; i++)
        {
            var point = Vector2.Lerp(_placeStart, to, MathF.Min(1f, 0.25f * i));
            point.X += random.Range(-_magnitude, _magnitude);
            point.Y += random.Range(-_magnitude, _magnitude);
            _path.Add(point);
        }
    }

    public void DrawLine()
    {
        Draw(_lineRenderMain);
        Draw(_lineRenderCover);
    }

    private void Draw(LineRendererExtended? line)
    {
        if (line?.Render is not { } render || _frequency <= 0)
            return;
        line.Reset();
        render.PositionCount = _frequency;
        var z = Transform.Position.Z;
        render.SetPosition(0, new Vector3(_placeStart, z));
        for (var i = 0; i < _path.Count && i + 1 < _frequency; i++)
            render.SetPosition(i + 1, new Vector3(_path[i], z));
        render.SetPosition(_frequency - 1, new Vector3(_placeTarget, z));
    }

    protected override void Update()
    {
        base.Update();
        _fadeTimer -= Runtime.Clock.DeltaTime;
        if (_fadeTimer <= 0f)
        {
            Fade(_lineRenderMain);
            Fade(_lineRenderCover);
            return;
        }
        _lineRenderMain?.Progress(_fadeTimer);
        _lineRenderCover?.Progress(_fadeTimer);
    }

    private static void Fade(LineRendererExtended? line)
    {
        if (line is null)
            return;
        line.Progress(0f);
        if (line.Render is { } render)
            render.PositionCount = 0;
    }

    protected override void OnEndUse()
    {
        _fadeTimer = _fadeTime;
        var use = Use;
        if (use?.Target is not { } target || !IsAlive(target) || Owner is not { } owner)
            return;
        var toward = target.Position - owner.Position;
        var direction = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
        var hit = new BattleSceneWeaponHitInfo(target, use.Place, direction, Damage, null);
        Hit = hit;
        OnPreHit(hit);
        if (hit.IsDestroyed)
            return;
        target.TakeDamage(hit.Damage, true);
        OnHit(hit);
        if (!hit.IsDestroyed)
            OnAfterHit(hit);
    }
}
