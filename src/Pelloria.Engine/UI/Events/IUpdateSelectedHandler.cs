namespace Pelloria.Engine.UI.Events;

/// <summary>Called every frame on the selected object (text fields read typed text here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected();
}
