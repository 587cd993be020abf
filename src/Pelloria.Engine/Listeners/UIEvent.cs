/*
 * Calls persistent listeners, then run-time ones, from the base's snapshot, logging an exception
 * so that the rest still run.
 */
namespace Pelloria.Engine.Listeners;

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
