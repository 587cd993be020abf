namespace Pelloria.Engine.Scene;

/// <summary>Marks a field that a copy of a template must not take over (run-time state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
