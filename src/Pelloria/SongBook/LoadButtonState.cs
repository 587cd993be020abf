using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>The song list's open button looks and acts unusable until a song is chosen, so it never seems to do nothing.</summary>
public sealed class LoadButtonState : Behaviour
{
    public global::SongBook? song;

    [NotCopied]
    private Button? button;

    protected override void Start() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (button is null || song is null)
        {
            return;
        }
        var usable = song.SelectedFileName.Length > 0;
        if (button.interactable != usable)
        {
            button.interactable = usable;
        }
    }
}
