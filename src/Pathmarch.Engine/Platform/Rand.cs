using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>The current world's seeded random numbers.</summary>
public static class Rand
{
    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => World.Current.Rand.Range(min, max);

    /// <summary>An int in [min, max).</summary>
    public static int Range(int min, int max) => World.Current.Rand.Range(min, max);

    public static float Value => World.Current.Rand.Value;

    public static Vector2 InsideUnitCircle => World.Current.Rand.InsideUnitCircle;

    public static Vector3 OnUnitSphere => World.Current.Rand.OnUnitSphere;

    public static Vector3 InsideUnitSphere => World.Current.Rand.InsideUnitSphere;
}
