using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The one rule by which the battle windows offer run abilities: take the window's candidate rows,
/// drop what the run has learned at that level or higher and what the player's unit cannot learn,
/// keep for each family only its lowest remaining level, then draw at random. Also grants a chosen row
/// (learned into the run state and the unit, or the heal applied at once) and gives its announcement.
/// Every draw comes from <see cref="Random"/>. Main thread only.
/// </summary>
public sealed class AbilityOffer
{
    /// <summary>The angel's heal: never learned, it heals on the spot.</summary>
    public const string HealId = "ability_unit_angle_heal";

    public const string DescriptionSuffix = "_description";

    /// <summary>A free pick draws from the best abilities only when there are more of them than this.</summary>
    public const int FreePickMinimum = 2;

    /// <param name="learner">The player's unit, or null when there is none (nothing is refused for learnability).</param>
    /// <param name="random">The source of every draw; the runtime's seeded source when null.</param>
    public AbilityOffer(IAbilityLearner? learner, RandomSource? random = null)
    {
        Learner = learner;
        Random = random ?? GameContext.Current.Runtime.Random;
    }

    public IAbilityLearner? Learner { get; }

    public RandomSource Random { get; }

    /// <summary>The level-up choice's pool (also the checkpoint start's, rebuilt per page); a free pick uses the best abilities when there are enough of them.</summary>
    public List<Static.Ability> LevelUpPool(bool free = false)
    {
        List<Static.Ability>? candidates = null;
        if (free)
        {
            var best = AbilityHelper.GetBestAbilities();
            if (best.Count > FreePickMinimum)
                candidates = best;
        }
        candidates ??= AbilityProvider.Instance.ItemList.FindAll(a =>
            (a.Filter is AbilitiesFilterType.PlayerUpgrade or AbilitiesFilterType.AngelAbilities) && a.Id != HealId);
        RemoveLearned(candidates);
        RemoveUnlearnable(candidates);
        return OnePerFamily(candidates, int.MaxValue);
    }

    /// <summary>The booster's pool: every row (of any level) of the booster's ids.</summary>
    public List<Static.Ability> BoosterPool(IReadOnlyCollection<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var candidates = AbilityProvider.Instance.ItemList.FindAll(a => ids.Contains(a.Id));
        RemoveLearned(candidates);
        RemoveUnlearnable(candidates);
        return OnePerFamily(candidates, int.MaxValue);
    }

    /// <summary>The angel's two offers: one pooled angel ability, then the heal; either may be missing.</summary>
    public (Static.Ability? Offer, Static.Ability? Heal) AngelOffer()
    {
        var candidates = AbilityProvider.Instance.ItemList
            .Where(a => a.Filter == AbilitiesFilterType.AngelAbilities)
            .OrderBy(a => a.Level)
            .ToList();
        RemoveLearned(candidates);
        RemoveUnlearnable(candidates);
        var heal = candidates.Find(a => a.Id == HealId);
        if (heal is not null)
            candidates.Remove(heal);
        var pool = OnePerFamily(candidates, 1);
        return (pool.Count > 0 ? pool[0] : null, heal);
    }

    /// <summary>
    /// One roulette sector's ability: its ids resolved in order, skipping those without a row, those
    /// the wheel already shows (<paramref name="onWheel"/>) and those the unit cannot learn; null when none is left.
    /// </summary>
    public Static.Ability? RouletteAbility(IReadOnlyList<string> ids, IReadOnlyCollection<string> onWheel)
    {
        ArgumentNullException.ThrowIfNull(ids);
        ArgumentNullException.ThrowIfNull(onWheel);
        var candidates = new List<Static.Ability>();
        foreach (var id in ids)
        {
            var row = AbilityProvider.Instance.GetItem(id);
            if (row is null || onWheel.Contains(row.Id) || !CanLearn(row))
                continue;
            candidates.Add(row);
        }
        RemoveLearned(candidates);
        var pool = OnePerFamily(candidates, 1);
        return pool.Count > 0 ? pool[0] : null;
    }

    /// <summary>Up to <paramref name="count"/> distinct rows of the list, drawn at random, in the order drawn.</summary>
    public List<Static.Ability> GetRandomAbilities(IReadOnlyList<Static.Ability> list, int count)
    {
        ArgumentNullException.ThrowIfNull(list);
        var copy = new List<Static.Ability>(list);
        var result = new List<Static.Ability>();
        while (result.Count < count && copy.Count > 0)
        {
            var row = copy.RandomElement(Random);
            result.Add(row);
            copy.Remove(row);
        }
        return result;
    }

    /// <summary>The offers of a window's slots: drawn from the pool, then the latest pool position first (stable).</summary>
    public List<Static.Ability> DrawForSlots(List<Static.Ability> pool, int count)
    {
        ArgumentNullException.ThrowIfNull(pool);
        return [.. GetRandomAbilities(pool, count).OrderByDescending(pool.IndexOf)];
    }

    /// <summary>
    /// Grants the chosen id: the heal heals at once through <paramref name="effects"/>, any other row is
    /// learned; then its announcement goes to <paramref name="announce"/>. An id without a row is logged
    /// and grants nothing (false).
    /// </summary>
    public bool Choose(string? id, IBattleSceneEffectFactory? effects, Action<string>? announce)
    {
        var row = AbilityProvider.Instance.GetItem(id);
        if (row is null)
        {
            Log.Error("Ability not exist " + id);
            return false;
        }
        if (row.Id == HealId)
            Heal(row, effects);
        else
            Learn(row);
        announce?.Invoke(AnnouncementText(row));
        return true;
    }

    /// <summary>Adds the row to the run's abilities (saved) and, when the unit exists, to its ability module.</summary>
    public void Learn(Static.Ability row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Dto.GameData.Get() is { } run)
        {
            run.AddAbility(row.Id);
            run.Save();
        }
        if (Learner is BattleSceneEntity unit && EngineObject.IsAlive(unit))
            unit.GetModule<BattleSceneUnitModuleAbility>(false, true)?.Add(row, false, false);
    }

    /// <summary>The heal's use effect made at once on the player's unit; nothing without a unit or a factory.</summary>
    public void Heal(Static.Ability row, IBattleSceneEffectFactory? effects)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Learner is BattleSceneUnit unit && EngineObject.IsAlive(unit))
            effects?.InstantEffect(unit, row.UseEffect);
    }

    /// <summary>The row's own description when that key exists in this language, else its family's.</summary>
    public static string AnnouncementKey(Static.Ability row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var own = row.Id + DescriptionSuffix;
        return LocalizationHelper.IsLocaleExist(own) ? own : row.Parent + DescriptionSuffix;
    }

    /// <summary>The announcement in this language; empty when neither key has a text.</summary>
    public static string AnnouncementText(Static.Ability row)
    {
        var key = AnnouncementKey(row);
        return LocalizationHelper.IsLocaleExist(key) ? LocalizationHelper.GetLocale(key) : "";
    }

    /// <summary>Queues the text in the battle's message banner; an empty text shows nothing.</summary>
    public static void Announce(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        WindowManager.Instance?.Show<WindowBattleSceneMessage>()?.ShowNext(text);
    }

    /// <summary>Names run long in some languages: a label showing one shrinks to fit it, down to 60% of its size.</summary>
    public static void FitName(UiText label)
    {
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = MathF.Round(label.FontSize * 0.6f);
    }

    /// <summary>The ability's name: its own text when there is one, else its family's.</summary>
    public static string Title(Static.Ability row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return LocalizationHelper.GetLocale(LocalizationHelper.IsLocaleExist(row.Id) ? row.Id : row.Parent);
    }

    /// <summary>Drops each candidate of a family the run has learned at the candidate's level or higher.</summary>
    private static void RemoveLearned(List<Static.Ability> candidates)
    {
        var learned = new List<Static.Ability>();
        foreach (var id in Dto.GameData.Get()?.Abilities ?? [])
            if (AbilityProvider.Instance.GetItem(id) is { } row)
                learned.Add(row);
        if (learned.Count == 0)
            return;
        candidates.RemoveAll(c => learned.Exists(l => l.Parent == c.Parent && l.Level >= c.Level));
    }

    private void RemoveUnlearnable(List<Static.Ability> candidates) => candidates.RemoveAll(c => !CanLearn(c));

    private bool CanLearn(Static.Ability row) => Learner is null || AbilityHelper.IsCanLearnAbility(Learner, row);

    /// <summary>
    /// Hits families in random order and keeps each family's lowest level (the first in candidate
    /// order on a tie), stopping once <paramref name="limit"/> rows are pooled.
    /// </summary>
    private List<Static.Ability> OnePerFamily(List<Static.Ability> candidates, int limit)
    {
        var pool = new List<Static.Ability>();
        while (candidates.Count > 0 && pool.Count < limit)
        {
            var hit = candidates.RandomElement(Random);
            Static.Ability? lowest = null;
            foreach (var c in candidates)
                if (c.Parent == hit.Parent && (lowest is null || c.Level < lowest.Level))
                    lowest = c;
            candidates.Remove(lowest!);
            if (!pool.Exists(p => p.Parent == lowest!.Parent))
                pool.Add(lowest!);
        }
        return pool;
    }
}
