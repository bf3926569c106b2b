namespace BeatRider.Engine;

/// <summary>
/// Marks a non-public field whose value the scene gives, so that copying a template copies it
/// like a public field. Other non-public fields are state and start fresh in the copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneSetAttribute : Attribute;
