namespace Pelloria.Scenes;

/// <summary>
/// The names the settings object's layout gives the parts others look up, and the paths to them from
/// the settings object, which every scene holds at its top level.
/// </summary>
public static class SettingsPaths
{
    /// <summary>Each object's own name, as the layout passes it when it creates the object.</summary>
    public static class Name
    {
        public const string Settings = "Settings";
        public const string SafePanel = "SafePanel";
        public const string SettingsButton = "SettingsButton";
        public const string Eyeball = "Eyeball";
        public const string Window = "Window";
        public const string SafeWindow = "SafeWindow";
        public const string Card = "Card";
        public const string NarrationRow = "NarrationRow";
        public const string AutoPlayToggle = "AutoPlayToggle";
        public const string SoundFXRow = "SoundFXRow";
        public const string MenuButton = "MenuButton";
        public const string CloseButton = "CloseButton";
        public const string Version = "Version";
    }

    public const string SafePanel = Name.Settings + "/" + Name.SafePanel;
    public const string Gear = SafePanel + "/" + Name.SettingsButton;
    public const string Eyeball = SafePanel + "/" + Name.Eyeball;
    public const string Window = Name.Settings + "/" + Name.Window;
    public const string Card = Window + "/" + Name.SafeWindow + "/" + Name.Card;
    public const string ReadToMe = Card + "/" + Name.NarrationRow + "/" + Name.AutoPlayToggle;
    public const string SoundFXRow = Card + "/" + Name.SoundFXRow;
    public const string MenuButton = Card + "/" + Name.MenuButton;
    public const string CloseButton = Card + "/" + Name.CloseButton;
    public const string Version = Card + "/" + Name.Version;
}
