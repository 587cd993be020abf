using Pelloria.Engine.Scene;

/// <summary>
/// The song book's own letters button, kept only while no settings object brings the real one: with a
/// settings object in the app, its letters button takes over and this one hides.
/// </summary>
public sealed class FallbackLettersButton : Behaviour
{
    protected override void Start()
    {
        if (SettingsManager.Instance is { IsDestroyed: false, eyeball: not null })
        {
            sceneObject.SetActive(false);
        }
    }
}
