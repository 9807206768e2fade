namespace Skyhop.Engine.Content;

/// <summary>
/// Stores a non-public field of a component or persistable record in content files and copies,
/// under <see cref="Name"/> when one is given (a field behind a public property of that name).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PersistAttribute : Attribute
{
    public string? Name { get; init; }
}

/// <summary>Keeps a public field out of content files and copies; a copy gets the constructor's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotPersistedAttribute : Attribute;

/// <summary>A plain class whose fields are stored inside a component's field (by value: each copy gets its own instance).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PersistableAttribute : Attribute;
