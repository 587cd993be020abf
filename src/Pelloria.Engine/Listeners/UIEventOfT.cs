namespace Pelloria.Engine.Listeners;

/// <summary>An event with one argument (a toggle's new value, a field's text).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
