using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// The game's sound effects, synthesised once per run by <see cref="SoundContent"/> and shared by every load of the
/// game scene; one clip for each <see cref="GameSound"/>.
/// </summary>
public sealed class GameSounds
{
    private static readonly PerWorld<GameSounds> s_byWorld = new(static _ => new GameSounds(SoundContent.CreateClips()));

    private readonly AudioClip[] _clips;

    private GameSounds(AudioClip[] clips) => _clips = clips;

    /// <summary>The sounds of the current world, made the first time they are asked for.</summary>
    public static GameSounds Current => s_byWorld.Current;

    /// <summary>The clip of <paramref name="sound"/>.</summary>
    public AudioClip this[GameSound sound] => _clips[(int)sound];

    /// <summary>Every clip, in the order of <see cref="GameSound"/>.</summary>
    public IReadOnlyList<AudioClip> All => _clips;
}
