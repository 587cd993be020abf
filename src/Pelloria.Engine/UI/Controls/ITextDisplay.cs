namespace Pelloria.Engine.UI;

/// <summary>Something that shows a text: what an <see cref="InputField"/> writes its text into.</summary>
public interface ITextDisplay
{
    string text { get; set; }
}
