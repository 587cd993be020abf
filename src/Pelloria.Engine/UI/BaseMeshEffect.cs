using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>Base of mesh effects: rebuilds its graphic when it is switched on or off.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    protected Graphic? graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable() => graphic?.SetVerticesDirty();

    protected override void OnDisable() => graphic?.SetVerticesDirty();

    public override void OnValidate() => graphic?.SetVerticesDirty();
}
