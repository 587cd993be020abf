namespace Pelloria.Desktop.Tests;

/// <summary>A real-window test that also needs a JACK server of its own; skipped, naming the packages, where either is missing.</summary>
public sealed class JackFactAttribute : FactAttribute
{
    public JackFactAttribute() => Skip = XvfbFixture.SkipReason() ?? OutsideTools.SkipReason("jackd", "jack_wait", "jack_midiseq");
}
