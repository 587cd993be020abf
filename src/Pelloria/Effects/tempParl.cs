using System.Numerics;
using Pelloria.Engine.Scene;

/// <summary>Holds its object at a fixed turn about the vertical axis; typed-in values are kept within ±3.5 degrees.</summary>
#pragma warning disable IDE1006 // The name the behaviour description gives this component.
public sealed class tempParl : Behaviour
#pragma warning restore IDE1006
{
    private const float EditLimitDegrees = 3.5f;

    /// <summary>The turn about the vertical axis, in degrees.</summary>
    public float yRotation;

    /// <summary>The edit handler: clamps the typed-in turn and shows it at once.</summary>
    public override void OnValidate()
    {
        yRotation = Math.Clamp(yRotation, -EditLimitDegrees, EditLimitDegrees);
        ApplyRotation();
    }

    protected override void Update() => ApplyRotation();

    private void ApplyRotation() =>
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yRotation * (MathF.PI / 180f));
}
