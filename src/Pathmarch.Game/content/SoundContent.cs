using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// What every effect sounds like, as a recipe for <see cref="SoundSynth"/>, and the sound manager of the game
/// scene. The peaks set how loud the effects are against each other: the frequent ones (strikes, arrows, clicks)
/// sit below the rare ones (the cannon, the end of a level).
/// </summary>
public static class SoundContent
{
    /// <summary>Places the sound manager in the game scene with the run's clips.</summary>
    public static SoundManager Build()
    {
        var manager = new SceneObject("Sound Manager").AddComponent<SoundManager>();
        var sounds = GameSounds.Current;
        for (var i = 0; i < manager.clips.Length; i++)
        {
            manager.clips[i] = sounds[(GameSound)i];
        }

        return manager;
    }

    /// <summary>Synthesises every effect, in the order of <see cref="GameSound"/>; called once per run through <see cref="GameSounds.Current"/>.</summary>
    internal static AudioClip[] CreateClips()
    {
        var sounds = Enum.GetValues<GameSound>();
        var clips = new AudioClip[sounds.Length];
        for (var i = 0; i < sounds.Length; i++)
        {
            clips[i] = Create(sounds[i]);
        }

        return clips;
    }

    private static AudioClip Create(GameSound sound) => sound switch
    {
        GameSound.Strike => Strike(),
        GameSound.Arrow => Arrow(),
        GameSound.TowerShot => TowerShot(),
        GameSound.Gate => Gate(),
        GameSound.PickUp => PickUp(),
        GameSound.Coin => Coin(),
        GameSound.Win => Win(),
        GameSound.Lose => Lose(),
        GameSound.Button => Button(),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "No recipe makes this sound."),
    };

    /// <summary>A dull thump under a bright crack of metal.</summary>
    private static AudioClip Strike() => new SoundSynth(0.16f, seed: 11)
        .Noise(0f, 0.16f, 0.8f, 0.001f, 0.025f, 0.6f)
        .Square(0f, 0.12f, 240f, 90f, 0.6f, 0.002f, 0.04f)
        .Sine(0.003f, 0.1f, 1_900f, 1_500f, 0.15f, 0.001f, 0.02f)
        .ToClip("Strike", 0.6f);

    /// <summary>The twang of the string, then the arrow's short whoosh.</summary>
    private static AudioClip Arrow() => new SoundSynth(0.22f, seed: 23)
        .Sine(0f, 0.08f, 520f, 380f, 0.5f, 0.001f, 0.025f)
        .Noise(0.01f, 0.2f, 0.5f, 0.04f, 0.05f, 0.25f)
        .ToClip("Arrow", 0.45f);

    /// <summary>A low boom that drops in pitch, over a rumble of dark noise.</summary>
    private static AudioClip TowerShot() => new SoundSynth(0.5f, seed: 37)
        .Sine(0f, 0.5f, 120f, 38f, 1f, 0.003f, 0.14f)
        .Noise(0f, 0.45f, 0.7f, 0.002f, 0.1f, 0.08f)
        .Noise(0f, 0.05f, 0.3f, 0.001f, 0.01f, 0.9f)
        .ToClip("Tower Shot", 0.8f);

    /// <summary>Four quick notes up a major chord: more of us.</summary>
    private static AudioClip Gate()
    {
        var synth = new SoundSynth(0.42f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1_046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Square(i * 0.07f, 0.14f, notes[i], notes[i], 0.35f, 0.004f, 0.05f)
                .Sine(i * 0.07f, 0.16f, notes[i] * 2f, notes[i] * 2f, 0.2f, 0.004f, 0.06f);
        }

        return synth.ToClip("Gate", 0.65f);
    }

    /// <summary>A rising sweep with a shimmer an octave up: something changed.</summary>
    private static AudioClip PickUp() => new SoundSynth(0.32f)
        .Square(0f, 0.3f, 330f, 990f, 0.4f, 0.01f, 0.12f)
        .Sine(0.04f, 0.28f, 660f, 1_980f, 0.3f, 0.01f, 0.12f)
        .ToClip("Pick-up", 0.6f);

    /// <summary>The classic two bright notes, the second ringing on.</summary>
    private static AudioClip Coin() => new SoundSynth(0.34f)
        .Square(0f, 0.07f, 987.77f, 987.77f, 0.5f, 0.002f, 0.2f)
        .Square(0.07f, 0.27f, 1_318.51f, 1_318.51f, 0.5f, 0.002f, 0.09f)
        .ToClip("Coin", 0.5f);

    /// <summary>A fanfare up the major chord to a held top note.</summary>
    private static AudioClip Win()
    {
        var synth = new SoundSynth(0.95f);
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Square(i * 0.11f, 0.13f, notes[i], notes[i], 0.4f, 0.005f, 0.1f);
        }

        return synth
            .Square(0.33f, 0.6f, 1_046.5f, 1_046.5f, 0.45f, 0.01f, 0.25f)
            .Sine(0.33f, 0.6f, 523.25f, 523.25f, 0.35f, 0.01f, 0.3f)
            .Sine(0.33f, 0.6f, 1_318.51f, 1_318.51f, 0.2f, 0.02f, 0.2f)
            .ToClip("Win", 0.8f);
    }

    /// <summary>Three falling notes and a drooping last one.</summary>
    private static AudioClip Lose()
    {
        var synth = new SoundSynth(0.95f);
        float[] notes = [392f, 369.99f, 349.23f];
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Square(i * 0.16f, 0.17f, notes[i], notes[i], 0.4f, 0.005f, 0.12f);
        }

        return synth
            .Square(0.48f, 0.47f, 329.63f, 220f, 0.4f, 0.01f, 0.25f)
            .Sine(0.48f, 0.47f, 164.81f, 110f, 0.35f, 0.01f, 0.3f)
            .ToClip("Lose", 0.75f);
    }

    /// <summary>A soft, short tick.</summary>
    private static AudioClip Button() => new SoundSynth(0.06f)
        .Sine(0f, 0.06f, 1_400f, 900f, 1f, 0.001f, 0.015f)
        .Noise(0f, 0.01f, 0.2f, 0.0005f, 0.003f, 0.7f)
        .ToClip("Button", 0.4f);
}
