namespace Lanternfall.Client.UI;

public partial class UILoopEffect
{
    /// <summary>
    /// One animation of a loop effect: what is animated, the start value <see cref="a"/> (for moves, the offset
    /// from where the object is), the other end <see cref="b"/> (for moves, the travel back from the start),
    /// and the seconds of each half.
    /// </summary>
    public sealed class Config
    {
        public Type type;
        public float a;
        public float b;
        public float time = 1f;

        public enum Type
        {
            Unknown = 0,
            MoveX = 1,
            MoveY = 2,
            Scale = 3,
            Rotate = 4,
        }

        public Config Clone() => (Config)MemberwiseClone();

        public override string ToString() => $"UILoopEffect.Config ({type}, {a}, {b}, {time})";
    }
}
