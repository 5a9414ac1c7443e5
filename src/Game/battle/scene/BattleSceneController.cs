using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle scene's root component: it begins the battle's scope when the scene is built (before
/// any object of the battle wakes, so each can register itself with it) and ends it when the scene
/// goes, which releases everything made in the battle. Main thread only.
/// </summary>
public sealed class BattleSceneController : Component
{
    /// <summary>The battle this scene began; null once it ended.</summary>
    public BattleScope? Battle { get; private set; }

    protected override void Awake() => Battle = GameContext.Of(Runtime).BeginBattle(Runtime);

    protected override void OnDestroy()
    {
        var context = GameContext.Of(Runtime);
        // A battle begun since by another scene is that scene's to end.
        if (ReferenceEquals(context.Battle, Battle))
            context.EndBattle();
        else
            Battle?.Dispose();
        Battle = null;
    }
}
