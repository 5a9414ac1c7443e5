namespace Duskwater.Ironvale.Static;

/// <summary>An AI script: its states in order, the first being the one the unit starts in.</summary>
public sealed class Ai
{
    public string Id = "";
    public List<AiStateType> States = [];
}
