/*
 * Start looks up the grid layout and rectangle on the behaviour's own object and lists its first
 * child as a cell; Grid and Rect are null until then.
 */
using Pelloria.Engine.Audio;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>A holder of a grid's cell template and sounds; it draws and sounds nothing by itself.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Columns is the known name of the columns field's reader.")]
public sealed class GridController : Behaviour
{
    public int rows = 15;
    public int columns = 1;
    public List<SceneObject> noteCells = [];
    public AudioClip[] sounds = [];

    [NotCopied]
    private GridLayoutGroup? _grid;

    [NotCopied]
    private RectTransform? _rect;

    public int Columns => columns;

    internal GridLayoutGroup? Grid => _grid;

    internal RectTransform? Rect => _rect;

    protected override void Start()
    {
        _grid = GetComponent<GridLayoutGroup>();
        // Stays null, without throwing, when the transform is not a RectTransform.
        _rect = transform as RectTransform;
        if (transform.childCount > 0)
        {
            // Appended, so cells already in the public list keep their places before it.
            noteCells.Add(transform.GetChild(0).sceneObject);
        }
    }
}
