namespace Duskwater.Ironvale;

public static partial class PathFinder
{
    /// <summary>A path-query profile; never changed after construction.</summary>
    public sealed class Settings(MoveType type, float jumpDistance, bool useLinks, int height, bool diagonal)
    {
        public MoveType Type { get; } = type;

        /// <summary>Reach of jumps along a cell's warps; 0 or less: no jump steps.</summary>
        public float JumpDistance { get; } = jumpDistance;

        /// <summary>Stair and ladder cells count as passable.</summary>
        public bool UseLinks { get; } = useLinks;

        /// <summary>For fliers: weight of the penalty for narrow spots.</summary>
        public int Height { get; } = height;

        /// <summary>Diagonal steps between adjacent cells are allowed.</summary>
        public bool Diagonal { get; } = diagonal;

        public override string ToString() => $"{Type} jump {JumpDistance} links {UseLinks} height {Height} diagonal {Diagonal}";
    }
}
