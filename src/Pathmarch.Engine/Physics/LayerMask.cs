namespace Pathmarch.Engine;

/// <summary>
/// A set of the 32 object layers as bits (bit n is layer n). Converts to and from <see cref="int"/>, so a
/// component can keep one as authored data and hand it to the <see cref="Physics"/> queries.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public const int All = -1;

    /// <summary>No layer.</summary>
    public const int None = 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the given layers; each must be 0 to 31.</summary>
    public static int GetMask(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = 0;
        for (var i = 0; i < layers.Length; i++)
        {
            if ((uint)layers[i] > 31u)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layers[i], "A layer is a number from 0 to 31.");
            }

            mask |= 1 << layers[i];
        }

        return mask;
    }

    /// <summary>Whether <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31u && (mask & (1 << layer)) != 0;

    /// <summary>Whether <paramref name="layer"/> is in this mask.</summary>
    public bool Contains(int layer) => Contains(Value, layer);
}
