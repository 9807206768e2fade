using Skyhop.Engine.Content;

/// <summary>A named list of linked engine objects (scene objects or components), bound to the array field <see cref="mname"/>.</summary>
[Persistable]
public sealed class KivoObjectLink
{
    public string mname = string.Empty;
    public List<object?> objects = [];
}
