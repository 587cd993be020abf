namespace Pelloria.Engine.Content;

/// <summary>A text file shipped with the game.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }

    public string text { get; }
}
