using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// One row of the song list: its title button chooses the song, its scrap button asks to delete it. The
/// layout wires both buttons to this row's own methods, so every copy of the row template calls its own
/// copy. A long title is one shortened line until the row is chosen; the chosen row shows it whole.
/// </summary>
public sealed class SongListRow : Behaviour
{
    /// <summary>The song book told of the choice; set when the row is made.</summary>
    public global::SongBook? song;

    /// <summary>The song's file name, with its extension.</summary>
    public string fileName = string.Empty;

    /// <summary>The list container the row lies in.</summary>
    public SceneObject? list;

    /// <summary>The title label's one-line fitting.</summary>
    public EllipsisLabel? title;

    /// <summary>The row's height in the list.</summary>
    public LayoutElement? size;

    /// <summary>The ring that marks the song on the roll now, the one play plays.</summary>
    public SceneObject? onRollMark;

    /// <summary>The star of a song played through in follow me.</summary>
    public SceneObject? starMark;

    /// <summary>The delete button, which a song that comes with the app does not have.</summary>
    public SceneObject? scrapButton;

    /// <summary>The title button, which a shelf song's row widens into the room of the delete button it lacks.</summary>
    public RectTransform? titleButton;

    /// <summary>The disc before the title, coloured apart for a song that comes with the app.</summary>
    public Graphic? disc;

    /// <summary>True for a song that comes with the app: it is listed under the shelf's heading and cannot be deleted.</summary>
    public bool shelf;

    /// <summary>The row's height when it shows one line.</summary>
    public float lineHeight = 112f;

    /// <summary>Room kept above and below a chosen row's wrapped title.</summary>
    public float padding = 36f;

    public void Choose()
    {
        if (song is not null && list is not null)
        {
            song.SelectSong(fileName, list);
        }
    }

    /// <summary>Chooses the row and opens its song, as the open button would.</summary>
    public void Open()
    {
        Choose();
        song?.LoadSelected();
    }

    public void Scrap() => song?.AskToScrapSong(fileName);

    public void ShowOnRoll(bool onRoll) => onRollMark?.SetActive(onRoll);

    public void ShowStar(bool earned) => starMark?.SetActive(earned);

    /// <summary>Makes the row a shelf song's: no delete button, and the shelf's colour on its disc.</summary>
    public void ShowAsShelf(Color shelfColor)
    {
        shelf = true;
        scrapButton?.SetActive(false);
        if (titleButton is not null)
        {
            titleButton.offsetMax = new System.Numerics.Vector2(0f, titleButton.offsetMax.Y);
        }
        if (disc is not null)
        {
            disc.color = shelfColor;
        }
    }

    /// <summary>Shows the whole title of the chosen row, however many lines it takes, and one line on the others.</summary>
    public void ShowChosen(bool chosen)
    {
        if (title is null)
        {
            return;
        }
        title.expanded = chosen;
        if (size is null)
        {
            return;
        }
        var label = title.GetComponent<TextLabel>();
        var height = chosen && label is not null ? Math.Max(lineHeight, label.preferredHeight + padding) : lineHeight;
        size.preferredHeight = height;
        size.minHeight = height;
    }
}
