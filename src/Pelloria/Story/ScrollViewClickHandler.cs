using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI.Events;

/// <summary>Hands taps on a page's text to the story, which plays the tapped word; the end of a drag is no tap.</summary>
public sealed class ScrollViewClickHandler : Behaviour, IBeginDragHandler, IEndDragHandler, IPointerClickHandler
{
    public bool isDragging;

    public Pelloria.Story.Scene? scene;

    protected override void Start()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            scene = t.sceneObject.GetComponent<Pelloria.Story.Scene>();
            if (scene is not null)
            {
                return;
            }
        }
        Log.Error("MainScript not found on any parent!");
    }

    public void OnBeginDrag(PointerEventData eventData) => isDragging = true;

    public void OnEndDrag(PointerEventData eventData) => isDragging = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isDragging)
        {
            Log.Info("ScrollView clicked!");
            scene?.TapWord(eventData.position);
        }
    }
}
