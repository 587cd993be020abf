using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

    /// <summary>
    /// Filters two voices' samples in place in one pass: each filter's next output waits on its last,
    /// so two side by side keep the processor busy where one would leave it waiting.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ProcessPair(LowPassFilter first, Span<float> a, LowPassFilter second, Span<float> b)
    {
        if (a.Length != b.Length)
        {
            first.Process(a);
            second.Process(b);
            return;
        }
        float pb0 = first._b0, pb1 = first._b1, pa1 = first._a1, pa2 = first._a2;
        float px1 = first._x1, px2 = first._x2, py1 = first._y1, py2 = first._y2;
        float qb0 = second._b0, qb1 = second._b1, qa1 = second._a1, qa2 = second._a2;
        float qx1 = second._x1, qx2 = second._x2, qy1 = second._y1, qy2 = second._y2;
        for (var i = 0; i < a.Length; i++)
        {
            var px = a[i];
            var qx = b[i];
            var pp = MathF.FusedMultiplyAdd(pb0, px + px2, MathF.FusedMultiplyAdd(pb1, px1, -pa2 * py2));
            var qp = MathF.FusedMultiplyAdd(qb0, qx + qx2, MathF.FusedMultiplyAdd(qb1, qx1, -qa2 * qy2));
            var py = MathF.FusedMultiplyAdd(-pa1, py1, pp);
            var qy = MathF.FusedMultiplyAdd(-qa1, qy1, qp);
            px2 = px1;
            px1 = px;
            py2 = py1;
            py1 = py;
            qx2 = qx1;
            qx1 = qx;
            qy2 = qy1;
            qy1 = qy;
            a[i] = py;
            b[i] = qy;
        }
        first._x1 = px1;
        first._x2 = px2;
        first._y1 = py1;
        first._y2 = py2;
        second._x1 = qx1;
        second._x2 = qx2;
        second._y1 = qy1;
        second._y2 = qy2;
    }

    /// <summary>
    /// Filters four voices' samples in place in one pass, each voice in its own lane of one vector: the
    /// same operations in the same order as <see cref="Process"/>, so each lane's output is the same to
    /// the bit, for about a third of the time the four take one by one. All four spans are as long.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ProcessFour(LowPassFilter f0, Span<float> s0, LowPassFilter f1, Span<float> s1, LowPassFilter f2, Span<float> s2, LowPassFilter f3, Span<float> s3)
    {
        var n = s0.Length;
        if (s1.Length != n || s2.Length != n || s3.Length != n)
        {
            throw new ArgumentException("The four voices' steps must be as long.", nameof(s1));
        }
        var b0 = Vector128.Create(f0._b0, f1._b0, f2._b0, f3._b0);
        var b1 = Vector128.Create(f0._b1, f1._b1, f2._b1, f3._b1);
        var negA1 = -Vector128.Create(f0._a1, f1._a1, f2._a1, f3._a1);
        var a2 = Vector128.Create(f0._a2, f1._a2, f2._a2, f3._a2);
        var x1 = Vector128.Create(f0._x1, f1._x1, f2._x1, f3._x1);
        var x2 = Vector128.Create(f0._x2, f1._x2, f2._x2, f3._x2);
        var y1 = Vector128.Create(f0._y1, f1._y1, f2._y1, f3._y1);
        var y2 = Vector128.Create(f0._y2, f1._y2, f2._y2, f3._y2);
        ref var r0 = ref MemoryMarshal.GetReference(s0);
        ref var r1 = ref MemoryMarshal.GetReference(s1);
        ref var r2 = ref MemoryMarshal.GetReference(s2);
        ref var r3 = ref MemoryMarshal.GetReference(s3);
        for (var i = 0; i < n; i++)
        {
            var x = Vector128.Create(Unsafe.Add(ref r0, i), Unsafe.Add(ref r1, i), Unsafe.Add(ref r2, i), Unsafe.Add(ref r3, i));
            var partial = Vector128.FusedMultiplyAdd(b0, x + x2, Vector128.FusedMultiplyAdd(b1, x1, -a2 * y2));
            var y = Vector128.FusedMultiplyAdd(negA1, y1, partial);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            Unsafe.Add(ref r0, i) = y.GetElement(0);
            Unsafe.Add(ref r1, i) = y.GetElement(1);
            Unsafe.Add(ref r2, i) = y.GetElement(2);
            Unsafe.Add(ref r3, i) = y.GetElement(3);
        }
        f0.Keep(x1.GetElement(0), x2.GetElement(0), y1.GetElement(0), y2.GetElement(0));
        f1.Keep(x1.GetElement(1), x2.GetElement(1), y1.GetElement(1), y2.GetElement(1));
        f2.Keep(x1.GetElement(2), x2.GetElement(2), y1.GetElement(2), y2.GetElement(2));
        f3.Keep(x1.GetElement(3), x2.GetElement(3), y1.GetElement(3), y2.GetElement(3));
    }

    private void Keep(float x1, float x2, float y1, float y2)
    {
        _x1 = x1;
        _x2 = x2;
        _y1 = y1;
        _y2 = y2;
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
