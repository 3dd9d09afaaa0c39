namespace Skyslope.Platform;

/// <summary>
/// Marks a reference that whoever builds the object must set (a scene recipe, a template, a factory), as an editor
/// would link it in a scene file. When the outermost build ends the engine checks every such field of the components
/// it built and, when one is still null, throws <see cref="WiringException"/> naming the component and the field,
/// before any of them is created: a missed line of wiring is found at scene start, not as a null deep in a frame.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class WiredAttribute : Attribute;
