using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The hint panel of the preloader: one hint from its list, chosen by chance, or none.</summary>
public sealed class WindowPreloaderHint : Component
{
    private List<Hint> _hints = [];
    private UiText _title = null!;
    private UiText _description = null!;
    private GameObject? _frame;

    /// <summary>A hint: a localization key and its chance on a 0 to 100 scale.</summary>
    public sealed class Hint
    {
        public string Id = "";
        public float Chance;

        public Hint()
        {
        }

        public Hint(string id, float chance)
        {
            Id = id;
            Chance = chance;
        }
    }

    /// <summary>The hints to choose from; the template fills it.</summary>
    public List<Hint> Hints
    {
        get => _hints;
        set => _hints = value ?? [];
    }

    public UiText Title => _title;

    public UiText Description => _description;

    /// <summary>Hides the heading and the text, then shows a hint when asked to and the list has one.</summary>
    public void Initialize(bool show)
    {
        _title.GameObject.SetActive(false);
        _description.GameObject.SetActive(false);
        _frame?.SetActive(false);
        _description.Text = "";
        if (!show)
            return;
        var random = Runtime.Random;
        var hint = Choose(_hints, random.Range(0, 100), count => random.Range(0, count));
        if (hint is not null)
            Fill(hint.Id);
    }

    /// <summary>Shows the heading and the localized text of the key.</summary>
    public void Fill(string id)
    {
        _description.Text = LocalizationHelper.GetLocale(id);
        _frame?.SetActive(true);
        _title.GameObject.SetActive(true);
        _description.GameObject.SetActive(true);
    }

    /// <summary>
    /// The hint for a draw <paramref name="r"/> of 0 to 99: in order of chance, highest first (ties keep
    /// their list order), the first whose chance is at most r; when none is, a random one of the list.
    /// An empty list has no hint.
    /// </summary>
    internal static Hint? Choose(IReadOnlyList<Hint> hints, int r, Func<int, int> randomIndex)
    {
        if (hints.Count == 0)
            return null;
        var byChance = new List<Hint>(hints);
        Extensions.SortStable(byChance, static (a, b) => b.Chance.CompareTo(a.Chance));
        foreach (var hint in byChance)
            if (hint.Chance <= r)
                return hint;
        return hints[randomIndex(hints.Count)];
    }

    /// <summary>Sets the template's parts; <paramref name="frame"/> is the panel behind the hint, hidden with it.</summary>
    internal void Bind(UiText title, UiText description, List<Hint> hints, GameObject? frame)
    {
        _frame = frame;
        _title = title;
        _description = description;
        _hints = hints;
    }
}
