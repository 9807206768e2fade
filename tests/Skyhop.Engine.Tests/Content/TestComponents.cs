using System.Globalization;
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>A named list of objects, as the logic host keeps its array links.</summary>
[Persistable]
public sealed class ObjectLink
{
    public string mname = string.Empty;
    public List<SceneObject> objects = [];
}

/// <summary>One field of every value kind the format carries.</summary>
public sealed class AllKinds : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    public string? label = "unset";
    public Mood mood;
    public Vector2 offset;
    public Color tint;
    public Texture? picture;
    public Sprite? icon;
    public AudioClip? sound;
    public Material? look;
    public TextAsset? table;
    public int[]? numbers;
    public List<string>? words;
    public List<Color>? colors;
    [NotPersisted]
    public int skipped = 7;
    public readonly int fixedValue = 3;
    public Dictionary<string, int> map = [];
    [Persist]
    private int secret = -1;

    public int Secret => secret;
}

public sealed class Marker : Component
{
    public int number;
}

/// <summary>Links that may name an object or a component, as the logic host keeps them.</summary>
public sealed class AnyLinks : Component
{
    public object?[]? items;
    public object? one;
}

/// <summary>
/// References of every kind, and the persistence steps of the logic host: run-time values
/// that travel as texts and are rebuilt after loading.
/// </summary>
public sealed class Linker : Component, IPersistenceCallbacks
{
    public SceneObject? target;
    public Transform? targetTransform;
    public Marker? marker;
    public Component? anyComponent;
    public List<SceneObject> objects = [];
    public SceneObject[]? objectArray;
    public List<ObjectLink> links = [];
    public ObjectLink? single;
    public SceneObject? template;
    [NotPersisted]
    public List<int> values = [];
    [Persist]
    private List<string>? valueTexts;

    public List<string>? ValueTexts => valueTexts;

    public void OnBeforeSave()
    {
        valueTexts = [.. values.Select(v => v.ToString(CultureInfo.InvariantCulture))];
        World.Registry.Find<Journal>()?.Add($"before-save {Name}");
    }

    public void OnAfterLoad()
    {
        values = [.. (valueTexts ?? []).Select(t => int.Parse(t, CultureInfo.InvariantCulture))];
        valueTexts = null;
        World.Registry.Find<Journal>()?.Add($"after-load {Name} awoken={IsActiveAndEnabled}");
    }
}

/// <summary>Writes each moment it gets to the journal.</summary>
public sealed class Recorder : Component
{
    public string label = string.Empty;

    protected override void Awake() => Write("awake");

    protected override void OnEnable() => Write("enable");

    protected override void Start() => Write("start");

    private void Write(string moment) => World.Registry.Find<Journal>()?.Add($"{moment} {label} frame={World.Time.FrameCount}");
}

public sealed class Explosive : Component
{
    public Explosive() => throw new InvalidOperationException("boom");
}

public static class TwinsA
{
    public sealed class Twin : Component;
}

public static class TwinsB
{
    public sealed class Twin : Component;
}
