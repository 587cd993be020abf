namespace Pelloria.Midi.Voices;

/// <summary>The voice's two-pole resonant low-pass; coefficients are set once a step, the state carries across.</summary>
internal sealed class LowPassFilter
{
    private float _b0, _b1, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    /// <summary>False when the cutoff is so high the filter would pass everything; it is then skipped.</summary>
    public bool Active { get; private set; }

    public void Reset()
    {
        _x1 = _x2 = _y1 = _y2 = 0;
        Active = false;
    }

    public void Set(double cutoffHz, double qDb, int sampleRate)
    {
        if (cutoffHz >= 0.45 * sampleRate)
        {
            if (Active)
            {
                // Leaving the filter: the state would only ring into the next time it is used.
                _x1 = _x2 = _y1 = _y2 = 0;
            }
            Active = false;
            return;
        }
        Active = true;
        // A Q of 0 dB is no resonance: the flat (Butterworth) response, 1/sqrt(2).
        var q = Math.Pow(10, (qDb - 3.0103) / 20);
        var w = 2 * Math.PI * cutoffHz / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        _b0 = (float)((1 - cos) / 2 / a0);
        _b1 = (float)((1 - cos) / a0);
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
    }

    /// <summary>Filters samples in place.</summary>
    public void Process(Span<float> samples)
    {
        float b0 = _b0, b1 = _b1, a1 = _a1, a2 = _a2;
        float x1 = _x1, x2 = _x2, y1 = _y1, y2 = _y2;
        for (var i = 0; i < samples.Length; i++)
        {
            // Only the last term waits on the previous output, so each sample costs one fused step of latency.
            var x = samples[i];
            var partial = MathF.FusedMultiplyAdd(b0, x + x2, MathF.FusedMultiplyAdd(b1, x1, -a2 * y2));
            var y = MathF.FusedMultiplyAdd(-a1, y1, partial);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            samples[i] = y;
        }
        _x1 = x1;
        _x2 = x2;
        _y1 = y1;
        _y2 = y2;
    }
}
