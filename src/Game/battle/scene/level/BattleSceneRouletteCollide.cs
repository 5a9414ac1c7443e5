using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A roulette machine the player walks into once the enemies are done: it opens the roulette window,
/// paused, for a lucky spin, and its close finishes the level. A run that still holds the free spin
/// leaves the machine off and finishes the level when the enemies are done.
/// </summary>
public class BattleSceneRouletteCollide : Component
{
    private bool _isEnable;
    private BattleSceneController? _controller;

    public bool IsEnable => _isEnable;

    protected override void Awake()
    {
        this.Subscribe<BattleSceneInitializeEvent>(e => _controller = e.Controller);
        this.Subscribe<BattleSceneEndEvent>(_ => _isEnable = false);
        this.Subscribe<BattleSceneEnemyFinishedEvent>(_ => OnEnemyFinished());
    }

    private void OnEnemyFinished()
    {
        if (Dto.GameData.Get()?.HasGoal(Dto.GameData.Goal.RouletteFree) == true)
        {
            _isEnable = false;
            LevelGoals.Finish(_controller);
            return;
        }
        _isEnable = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isEnable || LevelContacts.UnitOn(other) is not BattleSceneUnitPlayer)
            return;
        // One spin per level: the window's close ends the level.
        _isEnable = false;
        LevelGoals.ShowRoulette(_controller, BattleRouletteMode.Lucky);
    }
}
