namespace Duskwater.Ironvale;

/// <summary>
/// The body of the flying drone pets: a flier with a looping engine hum, kept at its record's
/// strength whatever the stage level.
/// </summary>
public class BattleSceneUnitFlyPet : BattleSceneUnitFly
{
    private AudioManager.AudioTrack? _track;

    /// <summary>The engine hum of this life; none while the pet is off the field.</summary>
    public AudioManager.AudioTrack? Track => _track;

    /// <summary>The level's multipliers are for enemies: a pet's stay 1.</summary>
    public override void SetMultipliers()
    {
        SetStat(StatType.DamageMultiplier, 1f);
        SetStat(StatType.HealthMultiplier, 1f);
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        SetLayer(SortLayersType.UnitEnemy);
        // A second life replaces the hum rather than adding another.
        RemoveTrack();
        if (AudioManager.Instance is { } audio)
        {
            _track = audio.PlayTrack(SoundSet.Drone);
            audio.PlayTrack(_track, false, true);
        }
    }

    protected override void OnClear()
    {
        base.OnClear();
        if (Rigidbody is { } body)
            body.DetectCollisions = true;
    }

    // The hum stops when the pet leaves the battle, not only when its object goes.
    protected override void OnDestroyItem()
    {
        base.OnDestroyItem();
        RemoveTrack();
    }

    protected override void OnDestroy()
    {
        RemoveTrack();
        base.OnDestroy();
    }

    private void RemoveTrack()
    {
        // Teardown must not build an audio manager anew just to drop a track.
        if (_track is not null && AudioManager.IsExist && AudioManager.Instance is { } audio)
            audio.RemoveTrack(_track);
        _track = null;
    }
}
