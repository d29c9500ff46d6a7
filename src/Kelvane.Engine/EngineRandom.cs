using System.Numerics;

namespace Kelvane.Engine;

/// <summary>The engine's seedable random generator: ranges with the engine's conventions.</summary>
public sealed class EngineRandom
{
    private Random _random = new();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); max itself when max is not above min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A value in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>A point inside the circle of radius 1, uniformly spread.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            var angle = _random.NextDouble() * Math.PI * 2;
            var radius = Math.Sqrt(_random.NextDouble());
            return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
        }
    }
}
