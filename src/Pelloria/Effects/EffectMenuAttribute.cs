/// <summary>Offers a user-interface effect under a menu path, e.g. "UI/Effects/Blurred Shadow".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EffectMenuAttribute : Attribute
{
    public EffectMenuAttribute(string path) => Path = path;

    public string Path { get; }
}
