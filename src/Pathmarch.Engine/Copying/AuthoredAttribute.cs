namespace Pathmarch.Engine;

/// <summary>Marks a non-public field as authored data, copied with its object like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
