using System.Globalization;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

public sealed partial class SongBook
{
    internal const string DeleteWord = "Delete";

    /// <summary>Asks before a song of the list is deleted.</summary>
    public ConfirmPrompt? listConfirm;

    [NotCopied]
    private readonly List<string> _sortedSongs = [];

    /// <summary>The template of the heading over the songs that come with the app.</summary>
    public SceneObject? shelfHeading;

    /// <summary>Fills the song list from the songs folder's listing and shows it.</summary>
    public void OpenDialogueWindow()
    {
        listConfirm?.Cancel();
        // Songs copied into the folder while the piano was open are listed too.
        UpdateAvailableMidiFiles();
        if (openContent is not null)
        {
            PopulateScrollView(openContent);
        }
        openDialogue?.SetActive(true);
    }

    /// <summary>The open button's handler; the same as <see cref="OpenDialogueWindow"/>.</summary>
    public void ToggleOpenMenu() => OpenDialogueWindow();

    /// <summary>Empties the song list and hides it.</summary>
    public void CloseDialogueWindow()
    {
        if (openContent is not null)
        {
            ClearScrollView(openContent);
        }
        openDialogue?.SetActive(false);
    }

    /// <summary>Empties a list container and hides the canvas that encloses it.</summary>
    public void CloseDialogue(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        ClearScrollView(container);
        container.GetComponentInParent<Canvas>()?.sceneObject.SetActive(false);
    }

    /// <summary>Shows the main dialogue window with one panel; 0 is the save panel.</summary>
    public void ToggleMainDialogueWindow(int index)
    {
        if (scrapDialogue is null)
        {
            return;
        }
        scrapDialogue.SetActive(true);
        var panels = scrapDialogue.transform.Find(SongBookPaths.InDialogue.Panels);
        if (panels is null)
        {
            return;
        }
        var n = panels.childCount;
        // The first child and the last two are the window's own; only the panels between are switched off.
        for (var i = 1; i < n; i++)
        {
            if (i == n - 2)
            {
                break;
            }
            panels.GetChild(i).sceneObject.SetActive(false);
        }
        if (index + 1 < n && index >= 0)
        {
            panels.GetChild(index + 1).sceneObject.SetActive(true);
        }
    }

    /// <summary>Hides every panel and the main dialogue window.</summary>
    public void CloseMainDialogueWindow()
    {
        if (scrapDialogue is null)
        {
            return;
        }
        var panels = scrapDialogue.transform.Find(SongBookPaths.InDialogue.Panels);
        if (panels is not null)
        {
            for (var i = 0; i < panels.childCount; i++)
            {
                panels.GetChild(i).sceneObject.SetActive(false);
            }
        }
        scrapDialogue.SetActive(false);
    }

    /// <summary>A title input's end-of-edit handler: the text becomes the song's title.</summary>
    public void HandleEndEdit(string text)
    {
        Log.Info("{0}", text);
        if (text is null)
        {
            return;
        }
        if (songTitle is not null)
        {
            songTitle.text = text;
        }
        userFileName = text;
    }

    /// <summary>Brings the recording controls back after a loaded song put them away.</summary>
    public void ShowRecordingControls() => recordNav?.SetActive(true);

    internal void SelectSong(string fileName, SceneObject container)
    {
        CurrentTimeMs = 0f;
        sfxAudio?.Play();
        selectedFileName = fileName;
        HighlightSelectedSong(container, fileName);
    }

    internal void ScrapSong(string fileName)
    {
        CurrentTimeMs = 0f;
        sfxAudio?.PlayOneShot(scrapSound);
        DeleteMidiFile(fileName);
        if (openContent is not null)
        {
            PopulateScrollView(openContent);
        }
    }

    // The child's own songs first, then under their heading the songs that come with the app.
    private void PopulateScrollView(SceneObject container)
    {
        ClearScrollView(container);
        if (songFile is null)
        {
            return;
        }
        // Alphabetical as a family reads it: the folder's own order means nothing to them.
        _sortedSongs.Clear();
        _sortedSongs.AddRange(availableMidiFiles);
        _sortedSongs.Sort(CompareSongTitles);
        foreach (var fileName in _sortedSongs)
        {
            AddRow(container, fileName, fileName);
        }
        if (_shelfSongs.Count == 0)
        {
            return;
        }
        if (shelfHeading is not null)
        {
            var heading = Instantiate(shelfHeading, container.transform);
            heading.name = SongBookPaths.Name.ShelfHeading;
            heading.SetActive(true);
        }
        _sortedSongs.Clear();
        _sortedSongs.AddRange(_shelfSongs);
        _sortedSongs.Sort(CompareSongTitles);
        foreach (var key in _sortedSongs)
        {
            AddRow(container, key, SongBookPaths.ShelfRowName(SongShelf.FileNameOf(key)));
        }
    }

    private void AddRow(SceneObject container, string key, string rowName)
    {
        var row = Instantiate(songFile!, container.transform);
        row.name = rowName;
        row.SetActive(true);
        var titleObject = row.transform.Find(SongBookPaths.InRow.Title)?.sceneObject;
        var text = SongListTitle(key);
        if (titleObject?.GetComponent<EllipsisLabel>() is { } oneLine)
        {
            oneLine.fullText = text;
        }
        else if (titleObject?.GetComponent<TextLabel>() is { } title)
        {
            title.text = text;
        }
        var behaviour = row.GetComponent<SongListRow>();
        if (behaviour is not null)
        {
            behaviour.song = this;
            behaviour.fileName = key;
            behaviour.list = container;
            behaviour.ShowOnRoll(key == _songOnRoll);
            behaviour.ShowStar(HasStar(key));
            if (SongShelf.IsShelfKey(key))
            {
                behaviour.ShowAsShelf(SongBookSongList.ShelfColor);
            }
        }
    }

    private void ClearScrollView(SceneObject container)
    {
        selectedFileName = string.Empty;
        var t = container.transform;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).sceneObject;
            // Destroy takes effect at the frame's end; detached now, a rebuilt list never shows old rows.
            child.SetActive(false);
            child.transform.SetParent(null);
            Destroy(child);
        }
    }

    private static void HighlightSelectedSong(SceneObject container, string key)
    {
        var t = container.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var row = t.GetChild(i);
            var chosen = row.sceneObject.GetComponent<SongListRow>() is { } behaviour && behaviour.fileName == key;
            row.Find(SongBookPaths.Name.Highlight)?.sceneObject.SetActive(chosen);
            row.sceneObject.GetComponent<SongListRow>()?.ShowChosen(chosen);
        }
    }

    /// <summary>A row's delete button: asks first, as a deleted song cannot be brought back.</summary>
    internal void AskToScrapSong(string fileName)
    {
        if (SongShelf.IsShelfKey(fileName))
        {
            return; // its row has no delete button; a song that comes with the app stays
        }
        if (listConfirm is null)
        {
            ScrapSong(fileName);
            return;
        }
        listConfirm.Ask("Delete “" + Shortened(SongListTitle(fileName), QuestionTitleLength) + "”? It cannot be brought back.", DeleteWord, () => ScrapSong(fileName));
    }

    // A title in a question keeps the question short enough to read in one look and to fit its card.
    private const int QuestionTitleLength = 48;

    private static string Shortened(string title, int letters)
    {
        var info = new StringInfo(title);
        return info.LengthInTextElements <= letters ? title : info.SubstringByTextElements(0, letters).TrimEnd() + EllipsisLabel.Ellipsis;
    }

    private static int CompareSongTitles(string a, string b)
    {
#pragma warning disable CA1309 // The list is read by people: titles go in their language's order, numbers by value ("2 dogs" before "10 cats"), ties by file name.
        var byTitle = string.Compare(SongListTitle(a), SongListTitle(b), CultureInfo.CurrentCulture, CompareOptions.IgnoreCase | CompareOptions.NumericOrdering);
#pragma warning restore CA1309
        return byTitle != 0 ? byTitle : string.CompareOrdinal(a, b);
    }
}
