using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Core;

public sealed partial class World
{
    /// <summary>The world's random source; the static <see cref="Rand"/> draws from it.</summary>
    public RandomSource Random { get; private set; } = null!;

    /// <summary>The seed the world's random source started from; a part that keeps a source of its own seeds it from this.</summary>
    public int Seed { get; private set; }

    partial void InitRandom(int seed)
    {
        Seed = seed;
        Random = new RandomSource(seed);
        Rand.Source = Random;
    }
}
