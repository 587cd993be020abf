namespace Pelloria.Engine.Scene;

/// <summary>The compare-and-assign step of a setter that marks something dirty only on a real change.</summary>
public static class Fields
{
    /// <summary>Assigns <paramref name="value"/> when it differs from <paramref name="field"/>; true when it did.</summary>
    public static bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }
        field = value;
        return true;
    }
}
