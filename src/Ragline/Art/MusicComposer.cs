namespace Ragline.Art;

/// <summary>
/// The game's three music loops, composed in code: a bright dusk run, a driving foundry pulse and a calm frost theme.
/// Each is a few bars of chords, bass, an arpeggio or lead and drums, played once per clip by the music player.
/// </summary>
public static class MusicComposer
{
    public const int SampleRate = 22050;
    public static readonly string[] Names = { "music_dusk", "music_foundry", "music_frost" };

    sealed record Style(float Bpm, int[] Roots, bool Minor, Synth.Wave Lead, Synth.Wave Bass, float Swing, int Bars, float Drums, int Seed);

    static Style StyleOf(string name) => name switch
    {
        // I–V–vi–IV in C, quick and bright
        "music_dusk" => new Style(124, new[] { 48, 55, 57, 53 }, false, Synth.Wave.Square, Synth.Wave.Triangle, 0f, 16, 1f, 11),
        // i–VI–III–VII in A minor, straight and pushing
        "music_foundry" => new Style(132, new[] { 45, 41, 48, 43 }, true, Synth.Wave.Saw, Synth.Wave.Square, 0f, 16, 1.2f, 23),
        // I–iii–IV–V in F, slower and airy
        "music_frost" => new Style(96, new[] { 53, 57, 58, 60 }, false, Synth.Wave.Triangle, Synth.Wave.Sine, 0.08f, 12, 0.6f, 37),
        _ => throw new ArgumentException($"no music named '{name}'", nameof(name)),
    };

    public static float[] Render(string name)
    {
        var st = StyleOf(name);
        var s = new Synth(SampleRate, (uint)st.Seed * 2654435761u | 1u);
        float beat = 60f / st.Bpm;
        float bar = beat * 4;
        var buf = s.Buffer(bar * st.Bars + 1.5f);
        int[] third = st.Minor ? new[] { 0, 3, 7 } : new[] { 0, 4, 7 };
        var melodyRng = new Random(st.Seed);   // fixed seed: the same tune every start
        int[] scale = st.Minor ? new[] { 0, 2, 3, 5, 7, 8, 10 } : new[] { 0, 2, 4, 5, 7, 9, 11 };
        int tonic = st.Roots[0] % 12;

        // a four-bar motif repeated with small variations keeps the loop memorable
        var motif = new int[16];
        for (int i = 0; i < motif.Length; i++) motif[i] = melodyRng.Next(0, 7);

        for (int b = 0; b < st.Bars; b++)
        {
            float t0 = b * bar;
            int root = st.Roots[b % st.Roots.Length];
            bool chordMinor = st.Minor ? (b % 4 == 0) : (b % 4 == 2);
            int[] tri = chordMinor ? new[] { 0, 3, 7 } : third;
            // pad
            foreach (var iv in tri)
                s.Voice(buf, t0, bar * 0.98f, Synth.Wave.Triangle, Synth.Hz(root + 12 + iv), Synth.Hz(root + 12 + iv), 0.07f, 0.08f, bar * 0.5f, 0.3f);
            // bass: root on beats, octave on offbeats
            for (int q = 0; q < 8; q++)
            {
                int n = q % 2 == 0 ? root - 12 : root;
                s.Voice(buf, t0 + q * beat / 2, beat * 0.45f, st.Bass, Synth.Hz(n), Synth.Hz(n), 0.22f, 0.004f, beat * 0.3f, 0.35f);
            }
            // arpeggio in 16ths (skipped in the first bars so the loop builds up)
            if (b >= 2)
                for (int q = 0; q < 16; q++)
                {
                    int n = root + 24 + tri[q % 3] + (q % 6 == 5 ? 12 : 0);
                    float swing = q % 2 == 1 ? st.Swing * beat : 0;
                    s.Voice(buf, t0 + q * beat / 4 + swing, beat * 0.22f, Synth.Wave.Square, Synth.Hz(n), Synth.Hz(n), 0.045f, 0.002f, beat * 0.15f, 0.25f);
                }
            // lead: the motif over the second half of the loop
            if (b >= st.Bars / 2)
                for (int q = 0; q < 4; q++)
                {
                    int deg = motif[(b * 4 + q) % motif.Length];
                    if ((b + q) % 5 == 4) continue;   // breathing space
                    int n = 60 + tonic + scale[deg] + (deg < 2 ? 12 : 0);
                    s.Voice(buf, t0 + q * beat, beat * 0.9f, st.Lead, Synth.Hz(n), Synth.Hz(n), 0.12f, 0.01f, beat * 0.6f, 0.4f, 0.004f);
                }
            // drums: kick on 1 and 3, snare on 2 and 4, hats on eighths
            for (int q = 0; q < 4; q++)
            {
                float tq = t0 + q * beat;
                if (q % 2 == 0) s.Voice(buf, tq, 0.18f, Synth.Wave.Sine, 130, 42, 0.55f * st.Drums, 0.001f, 0.16f);
                else s.Voice(buf, tq, 0.16f, Synth.Wave.Noise, 1, 1, 0.28f * st.Drums, 0.001f, 0.14f, 0.45f);
                for (int h = 0; h < 2; h++)
                    s.Voice(buf, tq + h * beat / 2 + (h == 1 ? st.Swing * beat : 0), 0.04f, Synth.Wave.Noise, 1, 1, 0.07f * st.Drums, 0.001f, 0.035f, 0.95f);
            }
        }
        // the last chord rings out
        int last = st.Roots[0];
        foreach (var iv in third)
            s.Voice(buf, bar * st.Bars, 1.4f, Synth.Wave.Triangle, Synth.Hz(last + 12 + iv), Synth.Hz(last + 12 + iv), 0.09f, 0.01f, 1.3f, 0.3f);
        return Synth.Master(buf, 0.8f);
    }
}
