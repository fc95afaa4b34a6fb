using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Builds the game's twelve sound effects from code at start-up, so the game ships without audio files.
/// Each recipe is a few layered voices; every clip is faded at both ends and brought to a loudness near
/// <see cref="Level"/>, a little above or below it where an effect should stand out or stay back.
/// </summary>
public static class SoundBank
{
    /// <summary>The loudness (LUFS, each clip on its own) that the effects are balanced around.</summary>
    public const double Level = -23.0;
    /// <summary>The nitro whoosh plays at a tenth of full volume: its clip is dense and peaks high, so that it still carries.</summary>
    public const float NitroPeak = 0.64f;

    /// <summary>
    /// Every effect, made side by side on the thread pool: the recipes share nothing, so the start waits about as
    /// long as the longest one takes rather than all twelve.
    /// </summary>
    public static AudioConfig CreateConfig()
    {
        var button = Task.Run(Button);
        var coin = Task.Run(Coin);
        var coin2 = Task.Run(Coin2);
        var nitro = Task.Run(Nitro);
        var fireBall = Task.Run(FireBall);
        var jump = Task.Run(Jump);
        var lightning = Task.Run(Lightning);
        var electricZap = Task.Run(ElectricZap);
        var breaking = Task.Run(Breaking);
        var breaking2 = Task.Run(Breaking2);
        var lose = Task.Run(Lose);
        var levelPass = LevelPass();
        return new AudioConfig
        {
            Button = button.Result,
            Coin = coin.Result,
            Coin2 = coin2.Result,
            Nitro = nitro.Result,
            FireBall = fireBall.Result,
            Jump = jump.Result,
            Lightning = lightning.Result,
            ElectricZap = electricZap.Result,
            Breaking = breaking.Result,
            Breaking2 = breaking2.Result,
            Lose = lose.Result,
            LevelPass = levelPass,
        };
    }

    /// <summary>A soft, round tap: a quick downward blip with a little body under it.</summary>
    public static AudioClip Button()
    {
        var v = new Voice(0.09f, 11);
        v.Tone(Wave.Sine, 0, 0.09f, 1250, 700, 1f, 0.0015f, 0.022f);
        v.Tone(Wave.Triangle, 0, 0.06f, 420, 380, 0.35f, 0.0015f, 0.02f);
        return Clip("Button", v.Finish(Level - 3.5, 0.0015f, 0.01f));
    }

    /// <summary>The classic two-note coin: a short low bell jumping to a ringing high one.</summary>
    public static AudioClip Coin()
    {
        var v = new Voice(0.42f, 23);
        v.Bell(0, 0.08f, 987.77f, 0.8f);
        v.Bell(0.07f, 0.35f, 1318.5f, 1f);
        v.Tone(Wave.Square, 0.07f, 0.25f, 1318.5f, 1318.5f, 0.08f, 0.002f, 0.06f);
        return Clip("Coin", v.Finish(Level));
    }

    /// <summary>A shower of coins: three rising bells that overlap and shimmer with a touch of tremolo.</summary>
    public static AudioClip Coin2()
    {
        var v = new Voice(0.5f, 37);
        float[] notes = [1318.5f, 1661.2f, 1975.5f];
        for (int i = 0; i < notes.Length; i++)
            v.Bell(i * 0.045f, 0.5f - i * 0.045f, notes[i], 0.7f + i * 0.15f);
        v.Tone(Wave.Sine, 0.09f, 0.4f, 3951f, 3951f, 0.12f, 0.01f, 0.12f, 23f, 0.004f);
        return Clip("Coin2", v.Finish(Level + 0.5));
    }

    /// <summary>
    /// A rocket whoosh: a wide band of noise that climbs fast over a rising growl, driven hard so that it stays
    /// full from start to end and carries at the low volume it plays at.
    /// </summary>
    public static AudioClip Nitro()
    {
        var v = new Voice(0.42f, 41);
        v.NoiseSweep(0, 0.42f, 500, 3600, 2.6f, 0.9f, Swell);
        v.NoiseSweep(0, 0.42f, 160, 700, 1.6f, 0.8f, Swell);
        v.Tone(Wave.Saw, 0, 0.4f, 75, 190, 0.5f, 0.02f);
        v.Saturate(2.2f);
        // Driving noise that hard sprays fizz over the whole range; two gentle low-passes take it back off.
        v.LowPass(5000);
        v.LowPass(5000);
        return Clip("Nitro", v.FinishAtPeak(NitroPeak, 0.004f, 0.04f));

        static float Swell(float t) => t < 0.06f ? t / 0.06f : 1f - 0.35f * t;
    }

    /// <summary>A ball catching fire: a low "fwoom" falling in pitch, a roar of dark noise and crackling embers.</summary>
    public static AudioClip FireBall()
    {
        var v = new Voice(0.6f, 53);
        v.NoiseSweep(0, 0.6f, 1800, 250, 1.4f, 1.2f, t => Hump(t, 0.12f));
        v.Tone(Wave.Sine, 0, 0.45f, 220, 60, 0.55f, 0.01f, 0.15f);
        v.Crackle(0.03f, 0.55f, 90, 0.9f);
        v.Saturate(1.4f);
        // The embers pop in the upper mids; above that they only hiss.
        v.LowPass(5000);
        return Clip("FireBall", v.Finish(Level + 1.5, 0.003f, 0.03f));
    }

    /// <summary>A springy bounce: a sine that glides up with a wobble, and a puff of air.</summary>
    public static AudioClip Jump()
    {
        var v = new Voice(0.2f, 67);
        v.Tone(Wave.Sine, 0, 0.2f, 260, 720, 1f, 0.003f, 0.07f, 28f, 0.03f);
        v.Tone(Wave.Triangle, 0, 0.12f, 520, 1440, 0.25f, 0.003f, 0.04f);
        v.NoiseSweep(0, 0.08f, 2500, 5000, 0.25f, 1f, t => 1f - t);
        return Clip("Jump", v.Finish(Level - 1.0));
    }

    /// <summary>
    /// A strike: a crack that is loudest the moment it lands, with its edge taken off, rolling into a quieter
    /// rumble, with a few sparks. It repeats every cube of a lightning run, so it is over in a third of a second.
    /// </summary>
    public static AudioClip Lightning()
    {
        var v = new Voice(0.32f, 79);
        v.NoiseSweep(0, 0.06f, 2800, 1100, 2.6f, 0.9f, t => MathF.Exp(-t * 6f));
        v.NoiseSweep(0.02f, 0.3f, 340, 80, 1.7f, 0.9f, t => Hump(t, 0.15f));
        v.Crackle(0, 0.14f, 110, 0.3f, 0.002f);
        v.Tone(Wave.Square, 0, 0.1f, 1500, 260, 0.2f, 0.001f, 0.03f);
        v.Saturate(1.4f);
        v.LowPass(6000);
        v.LowPass(9000);
        return Clip("Lightning", v.Finish(Level - 0.5, 0.001f, 0.04f));
    }

    /// <summary>An electric buzz: a hollow, fast-wobbling hum with fizzing sparks.</summary>
    public static AudioClip ElectricZap()
    {
        var v = new Voice(0.32f, 97);
        v.Tone(Wave.Square, 0, 0.32f, 140, 110, 0.55f, 0.003f, 0.18f, 55f, 0.35f);
        v.Tone(Wave.Square, 0, 0.28f, 283, 220, 0.3f, 0.003f, 0.15f, 61f, 0.3f);
        v.NoiseSweep(0, 0.3f, 3500, 2500, 0.7f, 4f, t => (1f - t) * (0.6f + 0.4f * MathF.Sin(t * 90f)));
        v.Crackle(0, 0.3f, 160, 0.5f, 0.002f);
        return Clip("ElectricZap", v.Finish(Level + 0.5, 0.002f, 0.02f));
    }

    /// <summary>A cube crumbling: a few crunchy grains of filtered noise over a dull thud.</summary>
    public static AudioClip Breaking()
    {
        var v = new Voice(0.3f, 101);
        v.Tone(Wave.Sine, 0, 0.16f, 160, 70, 0.45f, 0.002f, 0.05f);
        float[] grains = [0f, 0.035f, 0.075f, 0.12f];
        for (int i = 0; i < grains.Length; i++)
            v.NoiseSweep(grains[i], 0.09f, 2400 - i * 400, 900, 1.6f - i * 0.3f, 1.6f, t => MathF.Exp(-t * 6f));
        v.LowPass(6000);
        v.Saturate(1.5f);
        return Clip("Breaking", v.Finish(Level, 0.001f, 0.02f));
    }

    /// <summary>A cube popping: a hollow wooden "tock" and a short bright crunch.</summary>
    public static AudioClip Breaking2()
    {
        var v = new Voice(0.18f, 113);
        v.Tone(Wave.Triangle, 0, 0.12f, 640, 460, 0.9f, 0.001f, 0.03f);
        v.Tone(Wave.Sine, 0, 0.1f, 1280, 900, 0.3f, 0.001f, 0.015f);
        v.NoiseSweep(0, 0.14f, 3200, 1500, 1.2f, 1.1f, t => MathF.Exp(-t * 7f));
        v.Saturate(1.3f);
        // The most frequent sound of a level: its crunch stays bright without a fizz on top to tire the ear.
        v.LowPass(6000);
        return Clip("Breaking2", v.Finish(Level, 0.001f, 0.015f));
    }

    /// <summary>A sad fall: three notes stepping down, the last one sagging with a slow vibrato.</summary>
    public static AudioClip Lose()
    {
        var v = new Voice(1.0f, 127);
        float[] notes = [392f, 329.63f, 261.63f];
        for (int i = 0; i < 2; i++)
        {
            v.Tone(Wave.Triangle, i * 0.2f, 0.22f, notes[i], notes[i] * 0.98f, 0.8f, 0.01f, 0.12f);
            v.Tone(Wave.Sine, i * 0.2f, 0.22f, notes[i] * 0.5f, notes[i] * 0.49f, 0.35f, 0.01f, 0.12f);
        }
        v.Tone(Wave.Triangle, 0.4f, 0.6f, notes[2], notes[2] * 0.85f, 0.9f, 0.015f, 0.28f, 5.5f, 0.012f);
        v.Tone(Wave.Sine, 0.4f, 0.6f, notes[2] * 0.5f, notes[2] * 0.425f, 0.4f, 0.015f, 0.28f);
        return Clip("Lose", v.Finish(Level - 0.5, 0.003f, 0.05f));
    }

    /// <summary>A bright fanfare: a major arpeggio of bells, the top note ringing on with a shimmer.</summary>
    public static AudioClip LevelPass()
    {
        var v = new Voice(0.95f, 131);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.09f;
            float length = i == notes.Length - 1 ? 0.95f - start : 0.3f;
            v.Bell(start, length, notes[i], 0.75f);
            v.Tone(Wave.Triangle, start, length, notes[i], notes[i], 0.3f, 0.004f, length * 0.4f);
        }
        v.Tone(Wave.Sine, 0.27f, 0.65f, 2093f, 2093f, 0.15f, 0.05f, 0.25f, 7f, 0.006f);
        return Clip("LevelPass", v.Finish(Level, 0.002f, 0.06f));
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Voice.SampleRate);

    /// <summary>Rises to 1 at <paramref name="peakAt"/> (0..1 of the burst) and falls back to 0 at its end.</summary>
    private static float Hump(float t, float peakAt) =>
        t < peakAt ? t / peakAt : MathF.Pow(1f - (t - peakAt) / (1f - peakAt), 1.5f);
}
