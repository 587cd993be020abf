using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>The app's two font families.</summary>
internal static class GameFonts
{
    /// <summary>The interface's rounded sans: what every label without a font of its own draws in.</summary>
    public const string InterfaceFamily = "Comfortaa";

    /// <summary>The font made for beginning readers, for the story's pages and every longer text.</summary>
    public static FontFamily? Reading => Fonts.Family("Andika");
}
