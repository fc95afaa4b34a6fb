using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The two music loops, written out note by note and synthesised in the background: a light, bouncing loop for
/// the levels and a slower, warmer one for the city. Both sit well under the effects (<see cref="Level"/>) and
/// are eight bars long, long enough not to nag.
/// </summary>
public static class MusicBank
{
    /// <summary>The loudness of the music on its own (LUFS, stereo): about 8 LU under a hit heard from both speakers.</summary>
    public const double Level = -28.0;

    public static MusicLoop Game() => new("Game", RenderGame);
    public static MusicLoop City() => new("City", RenderCity);

    /// <summary>One bar: the bass root, the pad's voicing and the four notes the arpeggio climbs through.</summary>
    private readonly record struct Bar(int Root, int[] Pad, int[] Arp, int? SecondRoot = null, int[]? SecondPad = null, int[]? SecondArp = null);

    /// <summary>
    /// F major at 100 beats a minute: Fmaj7, Dm7, B♭maj7, C, Fmaj7, Am7, B♭maj7, Gm7 to C7. An arpeggio in eighths
    /// bouncing between the speakers with an echo, a pad, a round bass and a light shaker and kick.
    /// </summary>
    public static float[] RenderGame()
    {
        var s = new MusicSynth(100, 8, 1103);
        Bar[] bars =
        [
            new(41, [57, 60, 64], [65, 69, 72, 76]),
            new(38, [57, 60, 65], [62, 65, 69, 72]),
            new(46, [57, 62, 65], [58, 62, 65, 69]),
            new(48, [55, 60, 64], [60, 64, 67, 72]),
            new(41, [57, 60, 64], [69, 72, 76, 77]),
            new(45, [55, 60, 64], [64, 67, 69, 72]),
            new(46, [57, 62, 65], [62, 65, 69, 74]),
            new(43, [58, 62, 65], [62, 65, 67, 70], 48, [58, 64, 67], [64, 67, 70, 72]),
        ];
        // The arpeggio climbs and turns; every fourth bar it runs back down, closing the phrase.
        int[] pattern = [0, 1, 2, 3, 1, 2, 3, 2], closing = [3, 2, 1, 0, 2, 1, 3, 2];
        for (int b = 0; b < bars.Length; b++)
        {
            var bar = bars[b];
            float at = b * 4;
            bool split = bar.SecondRoot is not null;
            foreach (var note in bar.Pad) s.Pad(at, split ? 2 : 4, note, 0.055f, (note % 3 - 1) * 0.5f);
            if (split) foreach (var note in bar.SecondPad!) s.Pad(at + 2, 2, note, 0.055f, (note % 3 - 1) * 0.5f);

            // Bass: the root on one, a push on the "and" of two, the fifth on three.
            int root = bar.Root, late = bar.SecondRoot ?? bar.Root;
            s.Bass(at, 1.2f, root, 0.32f);
            s.Bass(at + 1.5f, 0.4f, root, 0.22f);
            s.Bass(at + 2, 1.2f, late + (split ? 0 : 7), 0.28f);
            s.Bass(at + 3.5f, 0.4f, late + 12, 0.16f);

            for (int e = 0; e < 8; e++)
            {
                var arp = split && e >= 4 ? bar.SecondArp! : bar.Arp;
                // Accents on the beat, lighter off it; the last two notes of the loop leap up an octave into the next pass.
                float gain = e % 2 == 0 ? 0.26f : 0.17f;
                int lift = b == 7 && e >= 6 ? 12 : 0;
                var order = b % 4 == 3 ? closing : pattern;
                s.Pluck(at + e * 0.5f, arp[order[e]] + lift, gain, e % 2 == 0 ? -0.45f : 0.45f);
            }

            s.Kick(at, 0.34f);
            s.Kick(at + 2, 0.26f);
            for (int e = 0; e < 8; e++) s.Shaker(at + e * 0.5f + (e % 2 == 1 ? 0.04f : 0f), e % 2 == 1 ? 0.16f : 0.09f, 0.35f);
            s.Snap(at + 1, 0.09f, -0.2f);
            s.Snap(at + 3, 0.09f, -0.2f);
        }
        return s.Finish(Level, echoBeats: 0.75f, echoFeedback: 0.38f, roomSize: 0.78f, wetGain: 2.2f);
    }

    /// <summary>
    /// C major at 80 beats a minute: Cmaj9, Am7, Fmaj7, G6, Em7, Am7, Dm7, G7. Electric piano chords, a music-box
    /// tune over them, a soft pad, a slow bass and brushes.
    /// </summary>
    public static float[] RenderCity()
    {
        var s = new MusicSynth(80, 8, 2207);
        (int Root, int[] Chord)[] bars =
        [
            (36, [52, 55, 59, 62]),
            (45, [52, 55, 57, 60]),
            (41, [52, 57, 60, 64]),
            (43, [52, 55, 59, 62]),
            (40, [50, 55, 59, 62]),
            (45, [52, 55, 57, 60]),
            (38, [53, 57, 60, 62]),
            (43, [53, 55, 59, 62]),
        ];
        // The tune: (beat in the bar, beats held, note).
        (float Beat, float Length, int Note)[][] tune =
        [
            [(0, 1, 76), (1, 0.5f, 79), (1.5f, 1.5f, 83), (3, 1, 86)],
            [(0, 1.5f, 84), (1.5f, 0.5f, 81), (2, 1, 79), (3, 1, 76)],
            [(0, 1, 77), (1, 1, 81), (2, 1.5f, 84), (3.5f, 0.5f, 88)],
            [(0, 2, 86), (2, 1, 83), (3, 1, 79)],
            [(0, 1, 79), (1, 0.5f, 83), (1.5f, 1.5f, 86), (3, 1, 88)],
            [(0, 1, 84), (1, 0.5f, 83), (1.5f, 1.5f, 81), (3, 1, 79)],
            [(0, 1, 77), (1, 1, 81), (2, 1, 84), (3, 1, 86)],
            [(0, 1, 84), (1, 1, 83), (2, 2, 79)],
        ];
        for (int b = 0; b < bars.Length; b++)
        {
            var (root, chord) = bars[b];
            float at = b * 4;
            // Keys: the chord on one and again on the "and" of two, a little softer.
            for (int i = 0; i < chord.Length; i++)
            {
                float pan = -0.3f + 0.2f * i;
                s.Keys(at, 1.4f, chord[i], 0.09f, pan);
                s.Keys(at + 2.5f, 1.3f, chord[i], 0.065f, pan);
            }
            foreach (var note in chord[1..]) s.Pad(at, 4, note + 12, 0.035f, (note % 3 - 1) * 0.6f, reverb: 0.7f);

            s.Bass(at, 2.2f, root, 0.3f);
            s.Bass(at + 2.5f, 1.3f, root + 7, 0.2f);

            foreach (var (beat, _, note) in tune[b]) s.MusicBox(at + beat, note, 0.16f, 0.25f);

            for (int e = 0; e < 8; e++) s.Shaker(at + e * 0.5f + (e % 2 == 1 ? 0.06f : 0f), e % 2 == 1 ? 0.1f : 0.06f, -0.3f, 0.09f);
            s.Kick(at, 0.22f);
        }
        return s.Finish(Level, echoBeats: 1.5f, echoFeedback: 0.3f, roomSize: 0.84f, wetGain: 2.6f);
    }
}
