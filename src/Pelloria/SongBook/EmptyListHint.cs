using Pelloria.Engine.Scene;

/// <summary>Shows a hint while a list has no rows, so an empty song list does not look broken.</summary>
public sealed class EmptyListHint : Behaviour
{
    public SceneObject? list;
    public SceneObject? hint;

    protected override void LateUpdate()
    {
        if (list is null || hint is null)
        {
            return;
        }
        var empty = list.transform.childCount == 0;
        if (hint.activeSelf != empty)
        {
            hint.SetActive(empty);
        }
    }
}
