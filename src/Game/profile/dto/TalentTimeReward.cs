using Newtonsoft.Json;

namespace Duskwater.Ironvale.Dto;

/// <summary>
/// A saved time-reward talent. The keys of the two calculation times carry the Cyrillic capital Es
/// (U+0421) after "LastTime"; they are written and read exactly so.
/// </summary>
public sealed class TalentTimeReward : Talent
{
    public long LastTimeTaken;

    [JsonProperty("LastTimeСalculatedGold")]
    public long LastTimeСalculatedGold;

    [JsonProperty("LastTimeСalculatedCard")]
    public long LastTimeСalculatedCard;

    public long GoldReward;
    public Dictionary<string, int>? CardsReward;

    public TalentTimeReward()
    {
    }

    public TalentTimeReward(Core.TalentTimeReward talent)
        : base(talent)
    {
        LastTimeTaken = talent.LastTimeTaken;
        LastTimeСalculatedGold = talent.LastTimeСalculatedGold;
        LastTimeСalculatedCard = talent.LastTimeСalculatedCard;
        GoldReward = talent.GoldReward;
        CardsReward = new Dictionary<string, int>(talent.CardsReward);
    }

    public override Core.Talent ToCore(Static.Talent staticTalent) => new Core.TalentTimeReward(staticTalent, this);
}
