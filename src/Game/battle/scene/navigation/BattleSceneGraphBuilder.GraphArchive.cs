using Newtonsoft.Json;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    /// <summary>One cell record of the grid file; members are written in this order and read by name.</summary>
    public sealed class GraphArchive
    {
        [JsonProperty(Order = 1)]
        public int X { get; set; }

        [JsonProperty(Order = 2)]
        public int Y { get; set; }

        [JsonProperty(Order = 3)]
        public bool IsHorizontal { get; set; }

        [JsonProperty(Order = 4)]
        public bool IsIsolate { get; set; }

        [JsonProperty(Order = 5)]
        public bool IsFree { get; set; }

        [JsonProperty(Order = 6)]
        public bool IsLinked { get; set; }

        [JsonProperty(Order = 7)]
        public bool IsVertical { get; set; }

        /// <summary>A whole number, written with a fraction (3.0); read with or without one.</summary>
        [JsonProperty(Order = 8)]
        public float NormalizeMin { get; set; }

        [JsonProperty(Order = 9)]
        public List<GraphCords>? Links { get; set; } = [];

        [JsonProperty(Order = 10)]
        public List<GraphCords>? Neighborhood { get; set; } = [];

        [JsonProperty(Order = 11)]
        public List<GraphCords>? Warps { get; set; } = [];

        [JsonProperty(Order = 12)]
        public int MultiplierDistance { get; set; }
    }
}
