namespace Pelloria.Engine.Listeners;

/// <summary>A field value that copies itself when its template is copied, remapping references.</summary>
public interface IRemappable
{
    object CopyWith(Func<object?, object?> remap);
}
