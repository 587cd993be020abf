namespace Pelloria.Midi.Tests.Robustness;

/// <summary>A fact that is skipped, with the reason, where a small tmpfs cannot be mounted.</summary>
public sealed class FactWhenSmallDiskMountsAttribute : FactAttribute
{
    public FactWhenSmallDiskMountsAttribute()
    {
        using var probe = SmallDisk.TryMount(out var reason);
        if (probe is null)
        {
            Skip = $"No full disk to test against: {reason}. The injected-failure test in SequenceWriterTests still covers a failed write.";
        }
    }
}
