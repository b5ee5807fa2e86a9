/*
 * Builds three looping pieces of music and returns each as an array of samples. A public theme
 * method seeds one generator, sets up its drums and its caches of pitched notes, draws its tunes,
 * then walks the bars and places sounds on a mixer at absolute steps (bar × 16 + step within the
 * bar) before rendering. Chord notes for pads, arpeggios and stabs come from Voicing, and tunes
 * come from Melody, which settles pitches through Nearest. The generator is handed to the
 * instruments first and to Melody afterwards, so moving, adding or removing one of those calls can
 * change the tune a seed gives.
 */
namespace TileArena.Game.Audio.Synthesis;

/// <summary>
/// The three music themes, composed in code on a 16-step grid: a calm menu theme, a driving theme for the levels
/// and a darker, faster one for the other modes. Each is a fixed arrangement (intro, verse, chorus, break, return)
/// over a chord loop; the lead melody is drawn from the chords with a seeded random walk, so a seed always gives the
/// same tune. Every theme lasts over a minute and loops seamlessly.
/// </summary>
internal static class Themes
{
    public const float MenuBpm = 90f, LevelsBpm = 126f, ModesBpm = 140f;
    /// <summary>
    /// Whole multiples of the chord loops (3 × 8, 4 × 8 and 9 × 4 bars), so the last chord leads
    /// back into the first when the music repeats. The section bars in the methods below are
    /// written as plain numbers and do not follow a change made here.
    /// </summary>
    public const int MenuBars = 24, LevelsBars = 32, ModesBars = 36;

    private static readonly int[] NaturalMinor = [0, 2, 3, 5, 7, 8, 10];
    /// <summary>
    /// Differs from the natural minor only in its last note, 11 instead of 10. That is the major
    /// third of the chord on 7 (7 + 4 = 11), so the tune does not clash with that chord.
    /// </summary>
    private static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];

    /// <summary>A chord: its root in semitones above the key, minor or major, and whether the tune uses the raised seventh over it.</summary>
    private readonly record struct Chord(int Root, bool Minor, bool Harmonic = false)
    {
        public int Third => Minor ? 3 : 4;
        public bool Has(int key, int note)
        {
            // The remainder of a negative number is negative in C#, hence the added 12 and second
            // remainder. With key 57 and root 8, note 60 gives −5, then 7: the fifth, so it
            // belongs to the chord.
            int pc = ((note - key - Root) % 12 + 12) % 12;
            return pc == 0 || pc == Third || pc == 7;
        }
    }

    /// <summary>
    /// Step counts from the start of the tune, not of the theme, and Length is in steps. The theme
    /// adds the tune's first bar × 16 and turns the length into seconds.
    /// </summary>
    private readonly record struct MelodyNote(int Step, int Note, int Length);

    // ------------------------------------------------------------------ menu

    public static float[] Menu(int seed)
    {
        var r = new SynthRandom(seed);
        const int key = 57; // A
        Chord[] loop = [new(0, true), new(8, false), new(3, false), new(10, false), new(0, true), new(8, false), new(10, false), new(10, false)];
        var m = new MusicMixer(MenuBpm, MenuBars) { DuckDepth = 0.22f, DuckRelease = 0.18f, Loudness = 0.13f, DelayLeft = 0.5f, DelayRight = 0.333f, DelayFeedback = 0.45f, DelayMix = 0.45f };
        float bar = m.StepSeconds * 16f;
        var kick = new MixSound(Instruments.Kick(r, 0.3f));
        var rim = new MixSound(Instruments.Rim(r));
        var shaker = new MixSound(Instruments.Shaker(r));
        var crash = new MixSound(Instruments.Crash(r));
        var pads = new NoteCache((n, len) => Instruments.PadNote(n, len, 2000f, 0.45f), stereo: true);
        // The length is ignored here, so callers pass 0 and the cache holds one sound per pitch.
        var bells = new NoteCache((n, _) => Instruments.Bell(n, 0.55f));
        var bass = new NoteCache((n, len) => Instruments.Bass(n, len, 0));
        var lead = new NoteCache((n, len) => Instruments.Lead(n, len, 2400f));
        // The tune enters at bar 12, so its bar b takes the chord of theme bar b + 12; its first
        // chord is loop[4]. This 12 must match the one used where the notes are placed, or the
        // tune is written for the wrong chords.
        var melody = Melody(r, key, b => loop[(b + 12) % loop.Length], 8, ["x======.x===x===", "x===x===x=======", "..x=x===x===x===", "x===============" ], 64, 79);
        ReadOnlySpan<int> arpOrder = [0, 1, 2, 3, 2, 1, 2, 3];

        for (int b = 0; b < MenuBars; b++)
        {
            var c = loop[b % loop.Length];
            int s0 = b * 16;
            // Drums play in bars 4 to 19 and stop with the tune, while the bass carries on to the
            // end.
            bool drums = b >= 4 && b < 20, low = b >= 4;
            // Pad: the chord held for the bar.
            foreach (var n in Voicing(key, c, 52, 3)) m.Add(pads.Get(n, bar), s0, 0.16f, send: 0.08f, ducked: true);
            // Bells: an eighth-note arpeggio up and down the chord.
            var tones = Voicing(key, c, 64, 4);
            for (int k = 0; k < 8; k++)
            {
                // The first two bars keep only the even eighths, so the arpeggio starts at half
                // its later density.
                if (b < 2 && (k & 1) == 1) continue;
                m.Add(bells.Get(tones[arpOrder[k]], 0f), s0 + k * 2, k == 0 ? 0.2f : 0.14f, pan: (k & 1) == 0 ? -0.35f : 0.35f, send: 0.55f);
            }
            if (low)
            {
                int root = key - 24 + c.Root;
                m.Add(bass.Get(root, 7 * m.StepSeconds), s0, 0.5f, ducked: false);
                m.Add(bass.Get(root, 2 * m.StepSeconds), s0 + 10, 0.42f);
                // The last bass note rises to the fifth in odd bars and to the octave in even
                // ones. Starting at step 12 and lasting 3.5 steps, it ends just before the next
                // bar's root.
                m.Add(bass.Get(root + (b % 2 == 1 ? 7 : 12), 3.5f * m.StepSeconds), s0 + 12, 0.4f);
            }
            if (drums)
            {
                m.Kick(kick, s0, 0.55f);
                m.Kick(kick, s0 + 10, 0.4f);
                m.Add(rim, s0 + 4, 0.22f, pan: 0.15f, send: 0.1f);
                m.Add(rim, s0 + 12, 0.22f, pan: 0.15f, send: 0.1f);
                if (b % 4 == 3) m.Add(rim, s0 + 15, 0.12f, pan: 0.15f);
            }
            // Shakers fall on the odd steps, between the bells, with steps 3, 7, 11 and 15 louder.
            if (b >= 2)
                for (int k = 0; k < 8; k++)
                    m.Add(shaker, s0 + 2 * k + 1, (k & 1) == 1 ? 0.16f : 0.11f, pan: -0.25f);
            if (b == 4 || b == 12) m.Add(crash, s0, 0.18f, pan: 0.2f, send: 0.2f);
        }
        foreach (var n in melody)
            m.Add(lead.Get(n.Note, n.Length * m.StepSeconds), n.Step + 12 * 16, 0.14f, send: 0.4f);
        return m.Render();
    }

    // ------------------------------------------------------------------ levels

    public static float[] Levels(int seed)
    {
        var r = new SynthRandom(seed);
        const int key = 52; // E
        // The last chord is major on 7 and sets Harmonic, which makes Melody use the raised
        // seventh over it. Chords 4 and 5 equal chords 0 and 1, which the repeated motif in Melody
        // relies on.
        Chord[] loop = [new(0, true), new(8, false), new(3, false), new(10, false), new(0, true), new(8, false), new(5, true), new(7, false, true)];
        var m = new MusicMixer(LevelsBpm, LevelsBars) { Loudness = 0.17f, DelayLeft = 0.357f, DelayRight = 0.238f };
        float st = m.StepSeconds, bar = st * 16f;
        var kick = new MixSound(Instruments.Kick(r, 1f));
        var clap = new MixSound(Instruments.Clap(r));
        var snare = new MixSound(Instruments.Snare(r));
        var hatC = new MixSound(Instruments.Hat(r, 0.018f));
        var hatO = new MixSound(Instruments.Hat(r, 0.11f));
        var crash = new MixSound(Instruments.Crash(r));
        var riser = new MixSound(Riser(r, bar));
        var pads = new NoteCache((n, len) => Instruments.PadNote(n, len, 2200f, 0.2f), stereo: true);
        var darkPads = new NoteCache((n, len) => Instruments.PadNote(n, len, 1000f, 0.3f), stereo: true);
        var plucks = new NoteCache((n, _) => Instruments.Pluck(n, 0.12f, 5000f));
        var bass = new NoteCache((n, len) => Instruments.Bass(n, len, 1));
        var lead = new NoteCache((n, len) => Instruments.Lead(n, len, 3400f));
        string[] rhythms = ["x=.x=.x=x===x===", "x===x=x=x===....", "x=.x=.x=x=x=x===", "x===x===x======="];
        var melodyB = Melody(r, key, b => loop[(b + 12) % loop.Length], 8, rhythms, 64, 81);
        // Drawn after melodyB from the same generator, so it is a different tune, and three
        // semitones higher in range. It starts at bar 24, a multiple of the loop length, and so on
        // the first chord.
        var melodyC = Melody(r, key, b => loop[(b + 24) % loop.Length], 8, rhythms, 67, 84);
        // Indexes into the five notes asked of Voicing below; a larger index needs a larger count
        // there.
        ReadOnlySpan<int> arp = [0, 1, 2, 3, 1, 2, 3, 4, 2, 3, 4, 3, 2, 1, 2, 3];

        for (int b = 0; b < LevelsBars; b++)
        {
            var c = loop[b % loop.Length];
            int s0 = b * 16;
            bool intro = b < 4, brk = b >= 20 && b < 24;
            bool full = !intro && !brk;
            var padCache = intro ? darkPads : pads;
            foreach (var n in Voicing(key, c, 55, 3)) m.Add(padCache.Get(n, bar), s0, brk ? 0.2f : 0.13f, send: 0.1f, ducked: true);
            var tones = Voicing(key, c, 64, 5);
            for (int k = 0; k < 16; k++)
            {
                // The arpeggio fades in over the intro: 0.05, 0.08, 0.11, 0.14, then a steady 0.15
                // from bar 4.
                float g = intro ? 0.05f + 0.03f * b : 0.15f;
                if (k % 4 == 0) g *= 1.25f;
                m.Add(plucks.Get(tones[arp[k]], 0f), s0 + k, g, pan: (k & 1) == 0 ? -0.3f : 0.3f, send: 0.35f, ducked: true);
            }
            if (full)
            {
                int root = key - 24 + c.Root;
                for (int k = 0; k < 8; k++)
                {
                    // Notes 2 and 6, at steps 5 and 13, jump up an octave. The notes sit on odd
                    // steps and last 1.6 steps, so each stops before the next one starts two steps
                    // later.
                    int note = (k & 3) == 2 ? root + 12 : root;
                    m.Add(bass.Get(note, 1.6f * st), s0 + 2 * k + 1, 0.5f, ducked: true);
                }
                m.Add(bass.Get(root, 0.9f * st), s0, 0.35f);
                for (int k = 0; k < 4; k++) m.Kick(kick, s0 + 4 * k, 0.85f);
                m.Add(clap, s0 + 4, 0.45f, pan: 0.05f, send: 0.05f);
                m.Add(clap, s0 + 12, 0.45f, pan: 0.05f, send: 0.05f);
                for (int k = 0; k < 16; k++)
                {
                    if (k % 4 == 2) m.Add(hatO, s0 + k, 0.24f, pan: 0.3f);
                    else m.Add(hatC, s0 + k, k % 2 == 0 ? 0.2f : 0.13f, pan: 0.3f);
                }
                // A fill at the end of an eight-bar group. Bar 23 also matches but belongs to the
                // break, so only bars 7, 15 and 31 get here.
                if (b % 8 == 7)
                    for (int k = 12; k < 16; k++) m.Add(snare, s0 + k, 0.15f + 0.05f * (k - 12), pan: -0.1f);
            }
            else
            {
                for (int k = 0; k < 8; k++) if (b >= 2 || brk) m.Add(hatC, s0 + 2 * k + 1, 0.1f, pan: 0.3f);
                // The riser lasts one bar, so starting it in bars 3 and 23 makes it end where the
                // full sections begin, at 4 and 24.
                if (b == 3 || b == 23) m.Add(riser, s0, 0.25f, send: 0.2f);
                if (b == 23)
                    for (int k = 0; k < 16; k++) m.Add(snare, s0 + k, 0.08f + 0.018f * k, pan: -0.1f);
            }
            if (b == 4 || b == 12 || b == 24) m.Add(crash, s0, 0.28f, pan: -0.2f, send: 0.15f);
        }
        foreach (var n in melodyB) m.Add(lead.Get(n.Note, n.Length * st), n.Step + 12 * 16, 0.16f, send: 0.3f);
        foreach (var n in melodyC) m.Add(lead.Get(n.Note, n.Length * st), n.Step + 24 * 16, 0.16f, send: 0.3f);
        return m.Render();
    }

    // ------------------------------------------------------------------ the other modes

    public static float[] Modes(int seed)
    {
        var r = new SynthRandom(seed);
        const int key = 50; // D
        Chord[] loop = [new(0, true), new(8, false), new(5, true), new(7, false, true)];
        var m = new MusicMixer(ModesBpm, ModesBars) { Loudness = 0.18f, DuckDepth = 0.45f, DelayLeft = 0.321f, DelayRight = 0.214f, DelayFeedback = 0.3f };
        float st = m.StepSeconds, bar = st * 16f;
        var kick = new MixSound(Instruments.Kick(r, 1.4f));
        var snare = new MixSound(Instruments.Snare(r));
        var hatC = new MixSound(Instruments.Hat(r, 0.015f));
        var hatO = new MixSound(Instruments.Hat(r, 0.09f));
        var crash = new MixSound(Instruments.Crash(r));
        var riser = new MixSound(Riser(r, bar));
        MixSound[] toms = [new(Instruments.Tom(r, 150f)), new(Instruments.Tom(r, 115f)), new(Instruments.Tom(r, 85f))];
        var pads = new NoteCache((n, len) => Instruments.PadNote(n, len, 1600f, 0.15f), stereo: true);
        var bass = new NoteCache((n, len) => Instruments.Bass(n, len, 2));
        var lead = new NoteCache((n, len) => Instruments.Lead(n, len, 3800f));
        var plucks = new NoteCache((n, _) => Instruments.Pluck(n, 0.09f, 6000f));
        // Keyed by position in the chord loop, since a stab depends only on its chord: four are
        // made for the whole theme.
        var stabs = new Dictionary<int, MixSound>();
        string[] rhythms = ["x=x=x===x=.x=.x=", "x===x=x=x=x=x===", "x=x=x===x=.x=x=x", "x=======x======="];
        var melodyB = Melody(r, key, b => loop[(b + 12) % loop.Length], 8, rhythms, 62, 79);
        // Twelve bars from bar 24 reach exactly to the end of the theme at bar 36.
        var melodyC = Melody(r, key, b => loop[(b + 24) % loop.Length], 12, rhythms, 69, 86);
        ReadOnlySpan<int> kickSteps = [0, 6, 8, 11];
        ReadOnlySpan<int> bassRhythm = [0, 2, 3, 4, 6, 7, 8, 10, 11, 12, 14, 15];

        for (int b = 0; b < ModesBars; b++)
        {
            var c = loop[b % loop.Length];
            int s0 = b * 16;
            bool intro = b < 4, brk = b >= 20 && b < 24;
            bool full = !intro && !brk;
            int root = key - 24 + c.Root;
            if (!intro) foreach (var n in Voicing(key, c, 53, 3)) m.Add(pads.Get(n, bar), s0, brk ? 0.2f : 0.12f, send: 0.05f, ducked: true);
            // The bass already plays in the intro and drops out only for the break. Steps 6 and 14
            // sound an octave up, and steps on the beat are louder.
            if (!brk)
                foreach (var k in bassRhythm)
                    m.Add(bass.Get(k % 8 == 6 ? root + 12 : root, 0.85f * st), s0 + k, k % 4 == 0 ? 0.5f : 0.38f, ducked: true);
            if (!stabs.TryGetValue(b % loop.Length, out var stab))
                stabs[b % loop.Length] = stab = new MixSound(Instruments.Stab(Voicing(key, c, 62, 3), 0.16f));
            m.Add(stab, s0 + 3, 0.2f, pan: -0.25f, send: 0.4f);
            m.Add(stab, s0 + 10, 0.16f, pan: 0.25f, send: 0.4f);
            if (full)
            {
                foreach (var k in kickSteps) m.Kick(kick, s0 + k, 0.9f);
                m.Add(snare, s0 + 4, 0.5f, send: 0.05f);
                m.Add(snare, s0 + 12, 0.5f, send: 0.05f);
                for (int k = 0; k < 16; k++)
                    m.Add(k % 8 == 6 ? hatO : hatC, s0 + k, k % 2 == 0 ? 0.15f : 0.09f, pan: 0.35f);
                if (b >= 24)
                {
                    var tones = Voicing(key, c, 74, 3);
                    // The whole-number division gives an uneven pattern over the three notes: 0,
                    // 1, 0, 2, 0, 2, 1, 2 for the first eight steps.
                    for (int k = 0; k < 16; k++) m.Add(plucks.Get(tones[(k * 5 / 3) % 3], 0f), s0 + k, 0.09f, pan: (k & 1) == 0 ? 0.4f : -0.4f, send: 0.3f, ducked: true);
                }
                // The fill runs down the toms: steps 8 to 10 use the first, 11 to 13 the second,
                // 14 and 15 the third, with the pan moving from 0.3 to −0.1.
                if (b % 8 == 7)
                    for (int k = 8; k < 16; k++) m.Add(toms[(k - 8) / 3], s0 + k, 0.35f, pan: 0.3f - 0.2f * ((k - 8) / 3));
            }
            else
            {
                for (int k = 0; k < 8; k++) m.Add(hatC, s0 + 2 * k, 0.1f, pan: 0.35f);
                if (brk)
                {
                    m.Add(toms[2], s0, 0.45f);
                    m.Add(toms[1], s0 + 6, 0.3f, pan: 0.1f);
                    m.Add(toms[2], s0 + 10, 0.35f);
                }
                if (b == 3 || b == 23) m.Add(riser, s0, 0.25f, send: 0.2f);
                if (b == 23) for (int k = 8; k < 16; k++) m.Add(snare, s0 + k, 0.12f + 0.04f * (k - 8));
            }
            if (b == 4 || b == 12 || b == 24 || b == 32) m.Add(crash, s0, 0.3f, pan: -0.2f, send: 0.15f);
        }
        foreach (var n in melodyB) m.Add(lead.Get(n.Note, n.Length * st), n.Step + 12 * 16, 0.15f, send: 0.3f);
        foreach (var n in melodyC) m.Add(lead.Get(n.Note, n.Length * st), n.Step + 24 * 16, 0.13f, send: 0.35f);
        return m.Render();
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>A rising noise sweep over one bar, leading into a new section.</summary>
    private static float[] Riser(SynthRandom r, float seconds)
    {
        var b = Synth.Buffer(seconds);
        // The times taken from the length keep the sweep's shape when the tempo changes the length
        // of a bar.
        Synth.Noise(b, r, 0f, new Env(seconds * 0.95f, 0f, 0.02f, seconds), 0.8f, FilterKind.Band, 300f, 9000f, seconds * 0.7f, 2f);
        return b;
    }

    /// <summary>The chord's notes (root, third, fifth, then upward again) starting at or above <paramref name="low"/>.</summary>
    private static int[] Voicing(int key, Chord c, int low, int count)
    {
        var notes = new int[count];
        ReadOnlySpan<int> tones = [0, c.Third, 7];
        // Brings the root into the octave that starts at low, whatever the key and chord.
        int baseNote = key + c.Root;
        while (baseNote < low) baseNote += 12;
        while (baseNote - 12 >= low) baseNote -= 12;
        // Close position starting from the chord tone nearest above low.
        int best = 0;
        // Finds the lowest chord tone at or above low, which need not be the root. For key 57,
        // root 0, minor and low 52, the candidates are 57, 60 and 52, so the voicing starts on 52,
        // the fifth, and three notes give 52, 57, 60. Neighbouring chords thus stay in the same
        // register instead of jumping with their roots.
        for (int i = 0; i < 3; i++)
        {
            int n = baseNote + tones[i] - 12;
            while (n < low) n += 12;
            if (i == 0 || n < best) best = n;
        }
        int idx = 0;
        for (int n = best; idx < count; n++)
            if (c.Has(key, n)) notes[idx++] = n;
        return notes;
    }

    /// <summary>
    /// A tune of <paramref name="bars"/> bars: rhythms from the templates ('x' starts a note, '=' holds it, '.' rests),
    /// pitches by a seeded random walk that lands on chord tones on the beat and on scale tones between. The first
    /// two bars of each four come back four bars later, so the tune has a motif; phrases end on the chord's root.
    /// </summary>
    private static List<MelodyNote> Melody(SynthRandom r, int key, Func<int, Chord> chordAt, int bars, string[] rhythms, int low, int high)
    {
        var result = new List<MelodyNote>(bars * 8);
        int prev = (low + high) / 2;
        // Offsets in semitones from the previous note. Moves of one or two semitones are listed
        // twice, so they make up 8 of the 13 choices and the tune mostly moves in small steps.
        ReadOnlySpan<int> leaps = [-5, -3, -2, -2, -1, -1, 0, 1, 1, 2, 2, 3, 4];
        for (int b = 0; b < bars; b++)
        {
            // Bars 4 and 5 of each eight copy bars 0 and 1, moved on by 64 steps. The pitches are
            // not fitted again, so the chords four bars apart must match, as they do in all three
            // loops. Nothing is drawn here, and the walk later resumes from the last note of bar
            // 3.
            if (b % 8 >= 4 && b % 8 < 6)
            {
                // The motif again.
                int from = result.Count;
                for (int i = 0; i < from; i++)
                    if (result[i].Step / 16 == b - 4) result.Add(result[i] with { Step = result[i].Step + 64 });
                continue;
            }
            var chord = chordAt(b);
            var rhythm = rhythms[b % rhythms.Length];
            var scale = chord.Harmonic ? HarmonicMinor : NaturalMinor;
            // Each rhythm must have at least 16 characters, because every step of the bar is
            // looked up.
            int lastOnset = rhythm.LastIndexOf('x');
            for (int s = 0; s < 16; s++)
            {
                if (rhythm[s] != 'x') continue;
                // A held note stops at the bar line at the latest. "x===x=x=x===...." gives
                // lengths 4, 2, 2 and 4.
                int len = 1;
                while (s + len < 16 && rhythm[s + len] == '=') len++;
                bool phraseEnd = b % 4 == 3 && s == lastOnset;
                int target = prev + leaps[r.Int(0, leaps.Length)];
                // The phrase-end rule comes first, so the last note of every fourth bar is the
                // root even off the beat. Low to high should span at least 11 semitones so that a
                // root exists in the range; the themes use 15 or 17.
                int note = Nearest(target, low, high, n =>
                    phraseEnd ? ((n - key - chord.Root) % 12 + 12) % 12 == 0
                    : s % 4 == 0 ? chord.Has(key, n)
                    : InScale(key, scale, n), r);
                result.Add(new MelodyNote(b * 16 + s, note, len));
                prev = note;
            }
        }
        return result;
    }

    /// <summary>
    /// With key 57, note 56 becomes −1 and then 11, which is in the harmonic scale but not in the
    /// natural one.
    /// </summary>
    private static bool InScale(int key, int[] scale, int note)
    {
        int pc = ((note - key) % 12 + 12) % 12;
        return Array.IndexOf(scale, pc) >= 0;
    }

    /// <summary>
    /// Searches outward from the target, one semitone further each time, without leaving low to
    /// high. When both sides fit at the same distance, a random draw decides, so the number of
    /// draws depends on the pitches. If nothing in the range is allowed, the clamped target is
    /// returned as it is.
    /// </summary>
    private static int Nearest(int target, int low, int high, Func<int, bool> allowed, SynthRandom r)
    {
        target = Math.Clamp(target, low, high);
        for (int d = 0; d <= high - low; d++)
        {
            bool up = target + d <= high && allowed(target + d);
            // At distance 0 both sides are the same note; leaving this side out avoids a pointless
            // draw that would shift the rest of the tune.
            bool down = d > 0 && target - d >= low && allowed(target - d);
            if (up && down) return r.Chance(0.5f) ? target + d : target - d;
            if (up) return target + d;
            if (down) return target - d;
        }
        return target;
    }

    /// <summary>Cuts a rendered sound where it has decayed below −50 dB of its peak (less to mix, nothing audible lost).</summary>
    internal static float[] Trim(float[] b)
    {
        float peak = 0f;
        for (int i = 0; i < b.Length; i++) peak = MathF.Max(peak, MathF.Abs(b[i]));
        // 0.003 of the peak is about −50.5 dB. For a silent sound the floor is 0 and no sample is
        // below it, so the sound comes back whole.
        float floor = peak * 0.003f;
        int last = b.Length - 1;
        while (last > 0 && MathF.Abs(b[last]) < floor) last--;
        // Turns the last index into a count rounded up to even: index 4 or 5 both keep 6 samples.
        int keep = (last + 2) & ~1; // whole stereo frames
        if (keep >= b.Length) return b;
        // Resizing makes a new array, so the caller's own is left unchanged; when nothing is cut,
        // the caller gets the same array back.
        Array.Resize(ref b, Math.Max(2, keep));
        int fade = Math.Min(b.Length, 128);
        // Fades the cut end to exactly 0 over up to 128 samples, because stopping at a non-zero
        // value could click.
        for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
        return b;
    }

    /// <summary>Each pitch and length of an instrument, rendered once when the mix is made.</summary>
    private sealed class NoteCache(Func<int, float, float[]> render, bool stereo = false)
    {
        private readonly Dictionary<(int, int), MixSound> notes = new();

        /// <summary>
        /// Renders nothing itself: a new entry gets a function that renders and trims the note when
        /// the mixer's sound calls it. Later requests for the same key share that one sound.
        /// </summary>
        public MixSound Get(int note, float seconds)
        {
            // Lengths are compared in whole milliseconds, so tiny float differences do not make
            // second copies. A bar of 1.9048 s has the key 1905, and the first length asked for
            // under a key is the one rendered.
            var key = (note, (int)MathF.Round(seconds * 1000f));
            if (!notes.TryGetValue(key, out var sound))
                notes[key] = sound = new MixSound(() => Trim(render(note, seconds)), stereo);
            return sound;
        }
    }
}
