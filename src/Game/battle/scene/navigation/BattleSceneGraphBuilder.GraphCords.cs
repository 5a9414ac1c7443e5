/*
 * Lets a cell record refer to other cells by coordinates, which MakeCells resolves once every cell
 * exists.
 */
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    /// <summary>A cell coordinate pair in the grid file.</summary>
    public sealed class GraphCords
    {
        /// <summary>
        /// Json.NET prefers this constructor when reading, then sets X and Y.
        /// </summary>
        public GraphCords()
        {
        }

        public GraphCords(int x, int y)
        {
            X = x;
            Y = y;
        }

        [JsonProperty(Order = 1)]
        public int X { get; set; }

        [JsonProperty(Order = 2)]
        public int Y { get; set; }
    }
}
