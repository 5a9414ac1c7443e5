using Newtonsoft.Json;

namespace Duskwater.Ironvale.Dto;

/// <summary>The bought checkpoints, at most one per stage, in the order they were bought.</summary>
public sealed class CheckpointData
{
    private List<CheckpointDataContent> _data = [];

    /// <summary>Never null: a stored record without its list reads as an empty one.</summary>
    public List<CheckpointDataContent> Data
    {
        get => _data;
        set => _data = value ?? [];
    }

    /// <summary>The first checkpoint of the stage, or null.</summary>
    public CheckpointDataContent? Select(string? stage) => _data.Find(c => c.Stage == stage);

    /// <summary>The first checkpoint of the stage at exactly that level, or null.</summary>
    public CheckpointDataContent? Select(string? stage, int level) => _data.Find(c => c.Stage == stage && c.StageLevel == level);

    /// <summary>Replaces the stage's checkpoint: the old entry goes and the new one is appended.</summary>
    public void Add(string stage, int level)
    {
        var old = Select(stage);
        if (old is not null)
            _data.Remove(old);
        _data.Add(new CheckpointDataContent { Stage = stage, StageLevel = level });
    }

    /// <summary>One bought checkpoint: the stage's id and the level a run may start from.</summary>
    public sealed class CheckpointDataContent
    {
        [JsonProperty(Order = 0)]
        public string? Stage;

        [JsonProperty(Order = 1)]
        public int StageLevel;
    }
}
