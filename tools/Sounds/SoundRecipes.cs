namespace Pelloria.Tools.Sounds;

/// <summary>
/// The interface sounds, made from sines and a little seeded noise. Soft attacks and no sharp edges:
/// they are heard by children, often, through small speakers.
/// </summary>
internal static class SoundRecipes
{
    public const int SampleRate = 48000;

    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("click", Click());
        yield return ("delete", Delete());
        yield return ("tap", Tap());
    }

    // A bright wooden pluck: two partials a fifth apart, fast decay.
    private static float[] Click() => Render(0.09, t =>
    {
        var env = Attack(t, 0.002) * Math.Exp(-t / 0.018);
        return env * ((0.6 * Sine(1320, t)) + (0.25 * Sine(1980, t)) + (0.1 * Sine(2640, t)));
    }, peak: 0.7);

    // A paper-crumple swoop: a tone gliding down an octave, under soft filtered noise.
    private static float[] Delete()
    {
        var noise = new Random(20240607);
        var lowPassed = 0.0;
        var phase = 0.0;
        return Render(0.32, t =>
        {
            var frequency = 660 * Math.Pow(0.5, t / 0.28);
            phase += 2 * Math.PI * frequency / SampleRate;
            lowPassed += 0.15 * ((noise.NextDouble() * 2) - 1 - lowPassed);
            var env = Attack(t, 0.01) * Math.Exp(-t / 0.09);
            return env * ((0.7 * Math.Sin(phase)) + (0.2 * Math.Sin(2 * phase)) + (0.35 * lowPassed * Math.Exp(-t / 0.05)));
        }, peak: 0.6);
    }

    // A soft, low tap: one round sine bump.
    private static float[] Tap() => Render(0.06, t =>
    {
        var env = Attack(t, 0.004) * Math.Exp(-t / 0.012);
        return env * ((0.8 * Sine(880, t)) + (0.2 * Sine(440, t)));
    }, peak: 0.45);

    private static float[] Render(double seconds, Func<double, double> signal, double peak)
    {
        var samples = new double[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = signal(i / (double)SampleRate);
        }
        // A short fade keeps the end free of a click even where the decay has not reached zero.
        var fade = Math.Min(samples.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++)
        {
            samples[samples.Length - 1 - i] *= i / (double)fade;
        }
        var max = samples.Max(Math.Abs);
        return samples.Select(s => (float)(s / max * peak)).ToArray();
    }

    private static double Sine(double frequency, double t) => Math.Sin(2 * Math.PI * frequency * t);

    private static double Attack(double t, double seconds) => t >= seconds ? 1 : 0.5 - (0.5 * Math.Cos(Math.PI * t / seconds));
}
