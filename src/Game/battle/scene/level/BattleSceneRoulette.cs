using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A roulette that holds back a level's end: a first entry adds the free and the paid spin as goals,
/// and once the enemies are done the roulette window opens, paused, in the mode the goals leave. When
/// it closes both goals go and the level finishes. With no spin left the level finishes at once.
/// </summary>
public class BattleSceneRoulette : Component
{
    private BattleSceneController? _controller;
    private bool _isEnded;

    protected override void Awake()
    {
        this.Subscribe<BattleSceneInitializeEvent>(OnInitialize);
        this.Subscribe<BattleSceneEnemyFinishedEvent>(_ => OnEnemyFinished());
        this.Subscribe<BattleSceneEndEvent>(_ => _isEnded = true);
    }

    private void OnInitialize(BattleSceneInitializeEvent e)
    {
        _controller = e.Controller;
        LevelGoals.AddOnFirstEntry(Dto.GameData.Goal.RouletteFree, Dto.GameData.Goal.RouletteAds);
    }

    private void OnEnemyFinished()
    {
        if (_isEnded)
            return;
        var data = Dto.GameData.Get();
        var free = data?.HasGoal(Dto.GameData.Goal.RouletteFree) == true;
        if (!free && data?.HasGoal(Dto.GameData.Goal.RouletteAds) != true)
        {
            LevelGoals.Finish(_controller);
            return;
        }
        var mode = free ? BattleRouletteMode.Random : BattleRouletteMode.Ads;
        LevelGoals.ShowRoulette(_controller, mode);
    }
}
