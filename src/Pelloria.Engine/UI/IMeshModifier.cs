namespace Pelloria.Engine.UI;

/// <summary>A component that rewrites its graphic's mesh whenever the graphic rebuilds it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
