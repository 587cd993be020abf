namespace Pelloria.Engine.Listeners;

/// <summary>An event with two arguments (a song's name and why it ended).</summary>
public sealed class UIEvent<T1, T2> : UIEventBase<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second)
    {
        foreach (var listener in Listeners())
        {
            try
            {
                listener(first, second);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
