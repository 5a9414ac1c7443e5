using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The plain exit marker of reward rooms: faint and untouchable while the level runs, solid and
/// touchable 1 s after it ends; the player walking in is reported as at any exit.
/// </summary>
public class BattleSceneExitDoorAbsoluteRemoveLater : Component
{
#pragma warning disable CS0649 // set by the level scene document
    private Collider? _collider;
    private SpriteRenderer? _render;
#pragma warning restore CS0649

    public bool IsTouchable => _collider is not null && _collider.Enabled;

    protected override void Start()
    {
        this.Subscribe<BattleSceneEndEvent>(_ => StartRoutine(ShowLater()));
        if (_collider is not null)
            _collider.Enabled = false;
        if (_render is not null)
        {
            _render.Sprite ??= LevelSprites.ExitMarker;
            _render.Color = Color.White.WithAlpha(0.5f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<BattleSceneUnitPlayer>() is not null)
            EventManager.Instance?.Publish(new BattleSceneUnitEnterExitEvent());
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(1f);
        if (_collider is not null)
            _collider.Enabled = true;
        if (_render is not null)
            _render.Color = Color.White;
    }
}
