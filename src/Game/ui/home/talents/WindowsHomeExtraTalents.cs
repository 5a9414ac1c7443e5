/*
 * Pairs the extra talent records with the added cells by index when Start runs, so the cells must
 * be added before then.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The small grid of the extra talents, filled once when it first runs.</summary>
public sealed class WindowsHomeExtraTalents : Component
{
    private readonly List<WindowsHomeTalentButton> _talents = [];

    public IReadOnlyList<WindowsHomeTalentButton> Talents => _talents;

    public void Initialize()
    {
        var records = TalentsProvider.Instance.ExtraTalentList;
        for (var i = 0; i < records.Count && i < _talents.Count; i++)
            _talents[i].Initialize(records[i]);
        // Cells beyond the last record got no Initialize above; with Talent still null, Refresh
        // draws them locked.
        foreach (var button in _talents)
            button.Refresh();
    }

    protected override void Start() => Initialize();

    internal void Add(WindowsHomeTalentButton button) => _talents.Add(button);
}
