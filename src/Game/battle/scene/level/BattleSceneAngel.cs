using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// An angel the player can reach while the level runs, even mid-fight: its window (the game goes on)
/// ends the level when it closes. A first entry adds the angel's goal; once that goal is used, the end
/// of the enemies switches the angel off.
/// </summary>
public class BattleSceneAngel : Component
{
    private bool _isEnable;
    private BattleSceneController? _controller;

    public bool IsEnable => _isEnable;

    protected override void Awake()
    {
        this.Subscribe<BattleSceneInitializeEvent>(OnInitialize);
        this.Subscribe<BattleSceneStartEvent>(_ => _isEnable = true);
        this.Subscribe<BattleSceneEndEvent>(_ => _isEnable = false);
        this.Subscribe<BattleSceneEnemyFinishedEvent>(_ =>
        {
            if (Dto.GameData.Get()?.HasGoal(Dto.GameData.Goal.Angel) != true)
                _isEnable = false;
        });
    }

    private void OnInitialize(BattleSceneInitializeEvent e)
    {
        _controller = e.Controller;
        LevelGoals.AddOnFirstEntry(Dto.GameData.Goal.Angel);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isEnable || LevelContacts.UnitOn(other) is not BattleSceneUnitPlayer)
            return;
        // The window stays up while the fight goes on; the player's other colliders must not open it again.
        _isEnable = false;
        if (_controller is not { } controller || !IsAlive(controller))
            return;
        controller.Windows.ShowAngel(controller, () => LevelGoals.Finish(controller, Dto.GameData.Goal.Angel));
    }
}
