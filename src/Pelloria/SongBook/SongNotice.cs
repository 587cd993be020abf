using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>A card that tells the family one thing (why a song was not added) until they tap OK.</summary>
public sealed class SongNotice : Behaviour
{
    public TextLabel? message;

    /// <summary>True while the card is on screen.</summary>
    public bool isShowing => sceneObject.activeSelf;

    /// <summary>The words on the card, also when it is hidden (the last ones shown).</summary>
    public string text => message?.text ?? string.Empty;

    public void Show(string words)
    {
        if (message is not null)
        {
            message.text = words;
        }
        sceneObject.SetActive(true);
    }

    public void Close() => sceneObject.SetActive(false);
}
