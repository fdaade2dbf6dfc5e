using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Core;

public sealed partial class World
{
    /// <summary>The world's random source; the static <see cref="Rand"/> draws from it.</summary>
    public RandomSource Random { get; private set; } = null!;

    partial void InitRandom(int seed)
    {
        Random = new RandomSource(seed);
        Rand.Source = Random;
    }
}
