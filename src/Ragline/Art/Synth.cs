namespace Ragline.Art;

/// <summary>
/// A tiny additive/subtractive synthesiser: the game ships no recorded sound, every clip is rendered from these
/// voices at start-up. All output is mono float in [-1, 1]. Deterministic: noise comes from a fixed-seed generator.
/// </summary>
public sealed class Synth
{
    public readonly int SampleRate;
    uint noiseState;

    public Synth(int sampleRate = 22050, uint noiseSeed = 0x9E3779B9) { SampleRate = sampleRate; noiseState = noiseSeed; }

    public enum Wave { Sine, Square, Triangle, Saw, Noise }

    public float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    public float Noise()
    {
        // xorshift32: fast, repeatable
        noiseState ^= noiseState << 13; noiseState ^= noiseState >> 17; noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    public static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Wave.Square => p < 0.5 ? 0.8f : -0.8f,
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1) * 0.8f,
            _ => 0f,
        };
    }

    /// <summary>Midi note number to frequency (A4 = 69 = 440 Hz).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Adds one voice into <paramref name="into"/> from <paramref name="start"/> seconds: a frequency sweep from f0 to f1,
    /// attack/decay envelope, optional low-pass (0..1, 1 = open) and gain.
    /// </summary>
    public void Voice(float[] into, float start, float length, Wave wave, double f0, double f1, float gain,
        float attack = 0.005f, float release = -1f, float lowpass = 1f, float vibrato = 0f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        if (release < 0) release = length * 0.9f;
        double phase = 0;
        float lp = 0;
        float a = Math.Clamp(lowpass, 0.001f, 1f);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k >= into.Length) break;
            if (k < 0) continue;
            float t = i / (float)SampleRate;
            float u = n > 1 ? i / (float)(n - 1) : 0;
            double f = f0 * Math.Pow(f1 / f0, u);
            if (vibrato > 0) f *= 1 + vibrato * Math.Sin(t * 2 * Math.PI * 5.5);
            phase += f / SampleRate;
            float x = wave == Wave.Noise ? Noise() : Osc(wave, phase);
            lp += a * (x - lp);   // one-pole low-pass
            float env = Envelope(t, length, attack, release);
            into[k] += lp * env * gain;
        }
    }

    static float Envelope(float t, float length, float attack, float release)
    {
        if (t < attack) return t / attack;
        float rel = Math.Min(release, length);
        float sinceEnd = length - t;
        float tail = sinceEnd < rel ? sinceEnd / rel : 1f;
        return Math.Clamp(tail * tail, 0f, 1f);
    }

    /// <summary>Soft-clips and scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static float[] Master(float[] x, float peak = 0.9f)
    {
        float max = 1e-6f;
        for (int i = 0; i < x.Length; i++) { x[i] = MathF.Tanh(x[i] * 1.2f); max = Math.Max(max, Math.Abs(x[i])); }
        float k = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
        // 4 ms fades so clips never click at their ends
        int fade = Math.Min(x.Length / 2, 90);
        for (int i = 0; i < fade; i++) { float g = i / (float)fade; x[i] *= g; x[^(i + 1)] *= g; }
        return x;
    }
}
