namespace Pelloria.Engine.Tests.Storage;

/// <summary>
/// Tests that write through <see cref="Engine.Storage.AtomicFile"/> while another sets its process-wide
/// test hook (a failing disk) run one after the other, so that the hook never fails a write it was not meant for.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AtomicFileHookGroup
{
    public const string Name = "AtomicFile hook";
}
