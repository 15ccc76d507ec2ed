using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Autoplay;

/// <summary>
/// Holds the W, A, S and D keys that point the hero along a ground direction (world +Z up the screen, +X to the
/// right), one of eight, and queues only the presses and lets-go that change what is held.
/// </summary>
internal sealed class KeySteering
{
    private static readonly Key[] Keys = [Key.D, Key.W, Key.A, Key.S];

    private readonly bool[] _held = new bool[4];
    private readonly bool[] _wanted = new bool[4];

    /// <summary>Holds the keys nearest to <paramref name="direction"/> (its X and Z); none for a zero direction.</summary>
    public void Steer(ScriptedInputDriver input, Vector3 direction)
    {
        Array.Clear(_wanted);
        if (direction.X * direction.X + direction.Z * direction.Z > 1e-6f)
        {
            var sector = (int)MathF.Round(MathF.Atan2(direction.Z, direction.X) / (MathF.PI / 4f));
            sector = ((sector % 8) + 8) % 8;
            _wanted[0] = sector is 7 or 0 or 1;
            _wanted[1] = sector is 1 or 2 or 3;
            _wanted[2] = sector is 3 or 4 or 5;
            _wanted[3] = sector is 5 or 6 or 7;
        }

        for (var i = 0; i < Keys.Length; i++)
        {
            if (_held[i] && !_wanted[i])
            {
                input.KeyUp(Keys[i]);
                _held[i] = false;
            }
        }

        for (var i = 0; i < Keys.Length; i++)
        {
            if (_wanted[i] && !_held[i])
            {
                input.KeyDown(Keys[i]);
                _held[i] = true;
            }
        }
    }

    public void LetGo(ScriptedInputDriver input) => Steer(input, Vector3.Zero);
}
