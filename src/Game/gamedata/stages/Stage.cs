namespace Duskwater.Ironvale.Static;

/// <summary>A stage: its number within its type, whether it is open, its drops and the player's unit.</summary>
public sealed class Stage
{
    public string Id = "";

    /// <summary>False for a stage that is not open yet; some lookups skip it.</summary>
    public bool Status;

    public int Number;
    public StageType Type;
    public List<string> DropItems = [];
    public List<string> DropEtc = [];

    /// <summary>The unit id of the player's unit in this stage.</summary>
    public string Player = "";
}
