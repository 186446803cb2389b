/*
 * Builds each game sound by layering notes, FM tones and noise into a Synth buffer. SoundCommand
 * looks a recipe up by clip name and calls its Render, which creates a new buffer, adds the layers
 * and finishes through Done. Layers simply sum, so their gains matter only relative to one
 * another; Done sets the final loudness. Times are in seconds, and the music methods convert from
 * beats first. Seeds and note lists are fixed, so rendering a recipe twice gives the same samples.
 */
using static Railhaul.Author.Sounds.Synth;

namespace Railhaul.Author.Sounds;

/// <summary>
/// The recipe of every sound the game plays, by the name of its clip asset under <c>Resources/Sounds</c>. Effects are
/// short and sit in different registers so that several at once stay apart; the two music loops are written as note
/// lists over a chord progression and rendered as seamless loops.
/// </summary>
public static class SoundBank
{
    /// <summary>A recipe: whether the clip is a music loop, and how to render it.</summary>
    public sealed record Recipe(bool IsMusic, Func<Synth> Render);

    /// <summary>
    /// The keys must match the clip asset names exactly, including case. SoundCommand refuses to
    /// write anything if a key has no asset, an asset has no key, or the music flag differs from
    /// the asset's.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Recipe> Recipes = new Dictionary<string, Recipe>
    {
        ["Click"] = new(false, Click),
        ["Countdown"] = new(false, Countdown),
        ["Go"] = new(false, Go),
        ["Couple"] = new(false, Couple),
        ["Ore"] = new(false, Ore),
        ["Portal"] = new(false, Portal),
        ["Piston Hit"] = new(false, PistonHit),
        ["Cart Lost"] = new(false, CartLost),
        ["Finish"] = new(false, Finish),
        ["Tick"] = new(false, Tick),
        ["Coin"] = new(false, Coin),
        ["Win"] = new(false, Win),
        ["Celebrate"] = new(false, Celebrate),
        ["Music Play"] = new(true, MusicPlay),
        ["Music Garage"] = new(true, MusicGarage),
    };

    /// <summary>
    /// Last step of each recipe. The fade comes before the scaling, so the peak is measured on what
    /// is really kept. Loops skip the fade, since a ramp to silence at the end would be heard as a
    /// gap at each repeat.
    /// </summary>
    private static Synth Done(Synth s, float peak)
    {
        if (!s.Loop) s.FadeTail(0.004);
        s.Normalize(peak);
        return s;
    }

    /// <summary>
    /// Two layers with different decay: the body halves every 10 ms, the brighter tick on top every
    /// 6 ms, so the sound darkens as it dies.
    /// </summary>
    private static Synth Click()
    {
        var s = new Synth(0.06);
        s.Fm(0, 0.05, 1200, 2.0, 1.5, 1f, Envelope.Hit(0.001, 0.01));
        s.Tone(0, 0.03, 2600, 2200, 0.4f, Wave.Sine, Envelope.Hit(0.0005, 0.006));
        return Done(s, 0.55f);
    }

    private static Synth Countdown()
    {
        var s = new Synth(0.26);
        s.Tone(0, 0.24, 660, 660, 1f, Wave.Square, Envelope.Adsr(0.004, 0.06, 0.55, 0.09));
        s.Tone(0, 0.24, 1320, 1320, 0.25f, Wave.Sine, Envelope.Hit(0.004, 0.05));
        return Done(s, 0.65f);
    }

    /// <summary>
    /// Both squares slide up 30 Hz and settle at 880 and 1320 Hz, a ratio of 3 to 2 (a fifth). The
    /// FM ping sits an octave above the lower one.
    /// </summary>
    private static Synth Go()
    {
        var s = new Synth(0.62);
        s.Tone(0, 0.6, 850, 880, 1f, Wave.Square, Envelope.Adsr(0.004, 0.12, 0.6, 0.25));
        s.Tone(0, 0.6, 1290, 1320, 0.6f, Wave.Square, Envelope.Adsr(0.004, 0.12, 0.5, 0.25));
        s.Fm(0, 0.5, 1760, 2.0, 2.0, 0.35f, Envelope.Hit(0.002, 0.08));
        return Done(s, 0.8f);
    }

    /// <summary>
    /// The ratios 1.41 and 2.76 are not whole numbers, so the FM partials are inharmonic and ring
    /// like struck metal. The second strike comes 12 ms late, giving a double clank.
    /// </summary>
    private static Synth Couple()
    {
        var s = new Synth(0.36, seed: 11);
        s.Fm(0, 0.35, 420, 1.41, 4, 1f, Envelope.Hit(0.001, 0.06));
        s.Fm(0.012, 0.33, 630, 2.76, 3, 0.6f, Envelope.Hit(0.001, 0.04));
        s.Noise(0, 0.05, 5000, 2000, 0.5f, Envelope.Hit(0.0005, 0.01));
        return Done(s, 0.75f);
    }

    private static Synth Ore()
    {
        var s = new Synth(0.3, seed: 23);
        s.Tone(0, 0.25, 220, 70, 1f, Wave.Sine, Envelope.Hit(0.002, 0.05));
        s.Noise(0, 0.2, 1800, 400, 0.9f, Envelope.Hit(0.001, 0.035));
        // The noise generator carries on from the first burst, so this quieter second one is a
        // different stretch of noise.
        s.Noise(0.045, 0.12, 2500, 600, 0.4f, Envelope.Hit(0.001, 0.02));
        return Done(s, 0.75f);
    }

    private static Synth Portal()
    {
        var s = new Synth(0.75, seed: 37);
        // Glides two octaves, from 300 to 1200 Hz, while the noise beneath it sweeps upwards too.
        s.Fm(0, 0.72, 300, 1.5, 3, 0.8f, Envelope.Adsr(0.05, 0.2, 0.6, 0.3), glideTo: 1200);
        s.Noise(0, 0.72, 800, 6000, 0.35f, Envelope.Adsr(0.1, 0.3, 0.5, 0.3), highPass: true);
        int[] sparkle = { 84, 88, 91, 96 };
        // The last sparkle starts at 0.18 + 3 × 0.08 = 0.42 s and ends at 0.72 s, inside the 0.75
        // s buffer; a one-shot drops whatever runs past its end.
        for (int i = 0; i < sparkle.Length; i++)
            s.Tone(0.18 + i * 0.08, 0.3, Note(sparkle[i]), Note(sparkle[i]), 0.35f, Wave.Sine, Envelope.Hit(0.002, 0.06));
        return Done(s, 0.75f);
    }

    private static Synth PistonHit()
    {
        var s = new Synth(0.5, seed: 41);
        s.Noise(0, 0.45, 3000, 200, 1f, Envelope.Hit(0.001, 0.07));
        s.Tone(0, 0.42, 130, 40, 1f, Wave.Sine, Envelope.Hit(0.002, 0.1));
        s.Fm(0, 0.3, 180, 1.73, 5, 0.5f, Envelope.Hit(0.001, 0.04));
        return Done(s, 0.85f);
    }

    private static Synth CartLost()
    {
        var s = new Synth(0.72);
        s.Tone(0, 0.7, 620, 140, 0.8f, Wave.Square, Envelope.Adsr(0.01, 0.1, 0.7, 0.25));
        // Slightly detuned from the first tone: the pair beats at about 8 Hz at the start and
        // slows to 2 Hz as both fall.
        s.Tone(0, 0.7, 628, 142, 0.5f, Wave.Triangle, Envelope.Adsr(0.01, 0.1, 0.7, 0.25));
        return Done(s, 0.7f);
    }

    private static Synth Finish()
    {
        var s = new Synth(1.0);
        int[] run = { 72, 76, 79 };
        for (int i = 0; i < run.Length; i++)
            s.Tone(i * 0.1, 0.12, Note(run[i]), Note(run[i]), 0.8f, Wave.Square, Envelope.Adsr(0.003, 0.03, 0.7, 0.03));
        // The chord enters at 0.3 s, where a fourth note of the run would fall. Only its top note
        // is a square wave, so it stands out as the end of the tune.
        foreach (int n in new[] { 72, 76, 79, 84 })
            s.Tone(0.3, 0.68, Note(n), Note(n), 0.45f, n == 84 ? Wave.Square : Wave.Triangle, Envelope.Adsr(0.004, 0.15, 0.55, 0.3));
        return Done(s, 0.8f);
    }

    private static Synth Tick()
    {
        var s = new Synth(0.05);
        s.Tone(0, 0.045, 1500, 1500, 1f, Wave.Sine, Envelope.Hit(0.001, 0.01));
        s.Tone(0, 0.02, 3000, 3000, 0.3f, Wave.Triangle, Envelope.Hit(0.0005, 0.004));
        return Done(s, 0.5f);
    }

    private static Synth Coin()
    {
        var s = new Synth(0.4);
        s.Tone(0, 0.08, 988, 988, 1f, Wave.Square, Envelope.Adsr(0.002, 0.02, 0.8, 0.01));
        // Starts 5 ms before the first note ends, so there is no gap between the two pitches.
        s.Tone(0.075, 0.32, 1319, 1319, 1f, Wave.Square, Envelope.Hit(0.002, 0.08));
        return Done(s, 0.55f);
    }

    private static Synth Win()
    {
        var s = new Synth(1.65);
        int[] run = { 67, 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++)
            s.Fm(i * 0.09, 0.4, Note(run[i]), 1.0, 1.8, 0.7f, Envelope.Hit(0.002, 0.09));
        // The chord enters 90 ms after the run's last note, keeping its rhythm, and ends at 1.63 s
        // of 1.65.
        foreach (int n in new[] { 72, 76, 79, 84 })
            s.Tone(0.45, 1.18, Note(n), Note(n), 0.35f, Wave.Square, Envelope.Adsr(0.01, 0.3, 0.5, 0.5));
        s.Tone(0.45, 1.18, Note(48), Note(48), 0.6f, Wave.Triangle, Envelope.Adsr(0.01, 0.3, 0.6, 0.5));
        return Done(s, 0.85f);
    }

    private static Synth Celebrate()
    {
        var s = new Synth(1.8, seed: 53);
        s.Noise(0, 1.2, 1500, 9000, 0.25f, Envelope.Adsr(0.05, 0.4, 0.4, 0.6), highPass: true);
        int[] pent = { 84, 86, 88, 91, 93, 96, 98, 100 };
        uint r = 12345;
        for (int i = 0; i < 16; i++)
        {
            // A small generator private to this recipe, relying on uint overflow to wrap. The top
            // byte picks the note and a middle byte delays it by 0 to 30 ms, so the sparkles sound
            // scattered yet fall the same way on each render.
            r = r * 1664525 + 1013904223;
            int note = pent[(r >> 24) % (uint)pent.Length];
            double at = i * 0.085 + ((r >> 8) & 0xFF) / 255.0 * 0.03;
            s.Fm(at, 0.35, Note(note), 3.0, 1.2, 0.3f, Envelope.Hit(0.001, 0.05));
        }
        foreach (int n in new[] { 60, 64, 67, 72 })
            s.Tone(0.1, 1.6, Note(n), Note(n), 0.3f, Wave.Triangle, Envelope.Adsr(0.05, 0.4, 0.6, 0.8));
        return Done(s, 0.8f);
    }

    // ---- music

    /// <summary>A note of a score: start and length in beats, MIDI pitch.</summary>
    private readonly record struct N(double Beat, double Length, int Pitch);

    /// <summary>
    /// At 128 beats a minute a beat lasts 0.46875 s, so 8 bars of 4 beats make exactly 15 s. The
    /// four chords go round twice, and chords and roots are read with the same index, so they must
    /// stay equal in length.
    /// </summary>
    private static Synth MusicPlay()
    {
        const double bpm = 128, beat = 60 / bpm;
        const int bars = 8;
        var s = new Synth(bars * 4 * beat, loop: true, seed: 71);
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 } };
        int[] roots = { 36, 43, 45, 41 };
        for (int bar = 0; bar < bars; bar++)
        {
            double b0 = bar * 4;
            int c = bar % 4;
            for (int q = 0; q < 4; q++)
            {
                double t = (b0 + q) * beat;
                if (q % 2 == 0) s.Kick(t, 0.9f);
                else s.Snare(t, 0.45f);
            }
            // An extra, softer kick between the third and fourth beats of every second bar keeps
            // the pattern from repeating bar by bar.
            if (bar % 2 == 1) s.Kick((b0 + 2.5) * beat, 0.6f);
            for (int e = 0; e < 8; e++) s.HiHat((b0 + e * 0.5) * beat, e % 2 == 1 ? 0.22f : 0.12f);
            // Semitones above the bar's root, one per half beat: 12 is the octave and 7 the fifth.
            int[] bass = { 0, 0, 12, 0, 0, 12, 7, 12 };
            for (int e = 0; e < 8; e++)
            {
                double f = Note(roots[c] + bass[e]);
                s.Tone((b0 + e * 0.5) * beat, 0.45 * beat, f, f, 0.55f, Wave.Triangle, Envelope.Adsr(0.003, 0.08, 0.6, 0.05));
            }
            // Off-beat chord stabs.
            for (int q = 0; q < 4; q++)
                foreach (int n in chords[c])
                    s.Tone((b0 + q + 0.5) * beat, 0.3 * beat, Note(n), Note(n), 0.1f, Wave.Pulse25, Envelope.Adsr(0.002, 0.05, 0.5, 0.04));
        }
        // Beats count from the start of the loop, not of the bar, so bar 5 begins at 16. The list
        // fills all 32 beats; changing the bar count means changing it as well.
        N[] melody =
        {
            new(0, 1, 76), new(1, 0.5, 79), new(1.5, 0.5, 81), new(2, 1, 79), new(3, 1, 76),
            new(4, 1, 74), new(5, 0.5, 79), new(5.5, 0.5, 74), new(6, 1, 71), new(7, 1, 74),
            new(8, 1, 72), new(9, 0.5, 76), new(9.5, 0.5, 81), new(10, 1, 79), new(11, 1, 76),
            new(12, 1.5, 77), new(13.5, 0.5, 76), new(14, 1, 74), new(15, 1, 72),
            new(16, 0.5, 76), new(16.5, 0.5, 79), new(17, 1, 84), new(18, 0.5, 83), new(18.5, 0.5, 79), new(19, 1, 76),
            new(20, 0.5, 74), new(20.5, 0.5, 79), new(21, 1, 83), new(22, 0.5, 81), new(22.5, 0.5, 79), new(23, 1, 74),
            new(24, 1, 76), new(25, 1, 81), new(26, 1, 84), new(27, 0.5, 83), new(27.5, 0.5, 81),
            new(28, 1, 81), new(29, 1, 79), new(30, 0.5, 77), new(30.5, 0.5, 76), new(31, 1, 74),
        };
        foreach (var n in melody)
        {
            double f = Note(n.Pitch);
            // Holding each note for 92% of its length leaves a short gap, so neighbouring notes
            // are heard as separate.
            s.Tone(n.Beat * beat, n.Length * beat * 0.92, f, f, 0.32f, Wave.Square, Envelope.Adsr(0.005, 0.1, 0.6, 0.06));
            s.Fm(n.Beat * beat, n.Length * beat * 0.92, f * 2, 1.0, 1.0, 0.08f, Envelope.Hit(0.003, 0.08));
        }
        return Done(s, 0.8f);
    }

    /// <summary>
    /// One chord per bar, so chords needs at least as many entries as there are bars. 24 beats at
    /// 92 a minute give about 15.65 s.
    /// </summary>
    private static Synth MusicGarage()
    {
        const double bpm = 92, beat = 60 / bpm;
        const int bars = 6;
        var s = new Synth(bars * 4 * beat, loop: true, seed: 89);
        int[][] chords =
        {
            new[] { 53, 57, 60, 64 }, new[] { 52, 55, 59, 62 }, new[] { 50, 53, 57, 60 },
            new[] { 48, 52, 55, 59 }, new[] { 50, 53, 57, 60 }, new[] { 43, 50, 53, 57 },
        };
        for (int bar = 0; bar < bars; bar++)
        {
            double b0 = bar * 4;
            var chord = chords[bar];
            // A soft pad through the whole bar; its release rings into the next one (and, at the end, into the start).
            foreach (int n in chord)
            {
                double f = Note(n);
                // At 4.6 beats the pad overlaps the next bar by 0.6; the last one, from beat 20 to
                // 24.6, relies on the looping buffer to wrap.
                s.Tone(b0 * beat, 4.6 * beat, f, f, 0.12f, Wave.Triangle, Envelope.Adsr(0.35, 0.8, 0.7, 1.2));
                // A copy 0.3% sharp beats slowly against the first: for 220 Hz, about 0.66 times a
                // second.
                s.Tone(b0 * beat, 4.6 * beat, f * 1.003, f * 1.003, 0.08f, Wave.Sine, Envelope.Adsr(0.5, 0.8, 0.7, 1.2));
            }
            double root = Note(chord[0] - 12);
            s.Tone(b0 * beat, 1.9 * beat, root, root, 0.45f, Wave.Sine, Envelope.Adsr(0.01, 0.4, 0.6, 0.3));
            s.Tone((b0 + 2) * beat, 1.9 * beat, root, root, 0.35f, Wave.Sine, Envelope.Adsr(0.01, 0.4, 0.6, 0.3));
            s.Kick(b0 * beat, 0.35f);
            for (int e = 0; e < 8; e++) s.HiHat((b0 + e * 0.5) * beat, e % 2 == 1 ? 0.07f : 0.03f);
            // Electric-piano arpeggio up and down the chord.
            int[] order = { 0, 1, 2, 3, 2, 1, 2, 3 };
            // The order reaches index 3, so each chord must have four notes. Notes last 1.2 beats
            // but start every half beat, so they ring over one another.
            for (int e = 0; e < 8; e++)
            {
                double f = Note(chord[order[e]] + 12);
                s.Fm((b0 + e * 0.5) * beat, 1.2 * beat, f, 1.0, 1.6, 0.16f, Envelope.Hit(0.004, 0.18));
            }
        }
        return Done(s, 0.7f);
    }
}
