using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Meshes;

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
